/*
 * Compares names across the content sources and returns each mismatch as a message, so one run can
 * report several. Sound recipes are compared with the audio catalog first; item records and then
 * challenges go through one shared picture lookup. An empty list means these comparisons found
 * nothing to report.
 */
using System.Text.Json;
using Garnish.Content.Authoring;

namespace Garnish.Content.Build;

/// <summary>
/// Cross-file checks the builder can make on its own: every track the audio catalog names has a recipe,
/// and every picture that items and challenges name has a source.
/// </summary>
public static class ContentChecks
{
    public static List<string> Problems(ContentSources sources)
    {
        var problems = new List<string>();
        var recipes = sources.Sounds.Select(s => s.TrackId).ToHashSet(StringComparer.Ordinal);
        // Matching is ordinal, so a track that differs from its recipe only in case counts as
        // missing. A track named twice gives one message.
        foreach (var track in sources.AudioTracks.Where(t => !recipes.Contains(t)).Distinct())
            problems.Add($"content/manifests/sounds.json: the audio catalog names track '{track}' but there is no recipe for it.");

        // A picture is known by its key in Pictures, by a cover's id, or as the mystery box cover.
        // The id and constant comparisons are case-sensitive: items lower-case their names before
        // asking, challenges pass theirs as written.
        bool Known(string picture) => sources.Pictures.ContainsKey(picture) || sources.Covers.Any(c => c.Id == picture) || picture == ContentSources.MysteryBoxCover;
        foreach (var catalog in sources.Catalogs)
        {
            foreach (var record in ContentSources.Children(catalog.Root).Where(r => r.ValueKind == JsonValueKind.Object))
            {
                // Item records: the picture keys default to the id, lower-cased, as the game reads them.
                if (!record.TryGetProperty("type", out _) || !record.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String)
                    continue;
                // The keys are checked separately, so an item with id "Soup" and neither key looks
                // up "soup" twice and can give two messages.
                foreach (var key in new[] { "uiImage", "platingImage" })
                {
                    // A missing key, a JSON null and an empty string all fall back to the id.
                    var picture = (record.TryGetProperty(key, out var value) && value.GetString() is { Length: > 0 } text ? text : id.GetString()!).ToLowerInvariant();
                    if (!Known(picture))
                        problems.Add($"{catalog.DisplayPath}: item '{id.GetString()}' shows picture '{picture}' ({key}), which content/manifests/pictures.json does not list.");
                }
            }
        }
        foreach (var catalog in sources.ChallengeCatalogs)
        {
            foreach (var challenge in ContentSources.Children(catalog.Root).Where(r => r.ValueKind == JsonValueKind.Object))
            {
                var id = challenge.TryGetProperty("m_challengeId", out var value) ? value.GetString() : "?";
                var named = new List<string>();
                if (challenge.TryGetProperty("m_revealImages", out var reveal) && reveal.ValueKind == JsonValueKind.Array)
                    named.AddRange(reveal.EnumerateArray().Select(r => r.GetString() ?? ""));
                // A requirement without an imageRef becomes an empty name, which the last filter
                // drops, so it is not reported as a missing picture.
                if (challenge.TryGetProperty("challengeDetails", out var details) && details.TryGetProperty("submissionReq", out var requirements)
                    && requirements.ValueKind == JsonValueKind.Array)
                    named.AddRange(requirements.EnumerateArray().Select(r => r.TryGetProperty("imageRef", out var image) ? image.GetString() ?? "" : "").Where(r => r.Length > 0));
                // Duplicates are removed within one challenge only; two challenges naming the same
                // unknown picture each get a message.
                problems.AddRange(named.Where(p => !Known(p)).Distinct()
                    .Select(p => $"{catalog.DisplayPath}: challenge '{id}' shows picture '{p}', which content/manifests/pictures.json does not list."));
            }
        }
        return problems;
    }
}
