using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Http;
using Garnish.Server.Jobs;
using Garnish.Server.Tree;

namespace Garnish.Server.Functions;

/// <summary>
/// What other players may see of a chef: the name, picture and title from the player's own record, and the
/// figures of the plates this server judged (closed entries), which no player can write: how many were rated,
/// their average, how many reached 5 stars, and the best of them. A bot author has a bot's summary.
/// </summary>
internal sealed class PlayerSummaries(TreeService tree)
{
    public const int BestPlatesShown = 10;

    public async Task<JsonObject> ReadAsync(string userId)
    {
        TreePath.ValidateKey(userId);
        if (userId.StartsWith(RunCloser.BotPrefix, StringComparison.Ordinal))
            return Summary(userId, bot: true, "", "", "", []);
        // Only the public members are read: the rest of the record is the player's own.
        var name = JsonRead.Text(await tree.ReadAsync($"players/{userId}/ProfileData/name"));
        var title = JsonRead.Text(await tree.ReadAsync($"players/{userId}/ProfileData/title"));
        var picture = JsonRead.Text(await tree.ReadAsync($"players/{userId}/profilePic"));
        var closed = await tree.ReadAsync("playerClosedEntry/" + userId) as JsonObject;
        if (name is null && title is null && picture is null && closed is null)
            throw ApiException.NotFound($"no player \"{userId}\"");
        var plates = new List<(string Key, JsonObject Entry, float Rating, long Like)>();
        foreach (var (key, node) in closed ?? [])
        {
            if (node is not JsonObject entry)
                continue;
            var seen = (long)(JsonRead.Number(entry["seen"]) ?? 0);
            var like = (long)(JsonRead.Number(entry["like"]) ?? 0);
            plates.Add((key, entry, RatingRule.Rate(seen, like), like));
        }
        return Summary(userId, bot: false, name ?? "", title ?? "", picture ?? "", plates);
    }

    private static JsonObject Summary(string userId, bool bot, string name, string title, string picture,
        List<(string Key, JsonObject Entry, float Rating, long Like)> plates)
    {
        var best = new JsonArray();
        foreach (var (key, entry, rating, like) in plates
            .OrderByDescending(p => p.Rating).ThenByDescending(p => p.Like).ThenBy(p => p.Key, StringComparer.Ordinal)
            .Take(BestPlatesShown))
        {
            best.Add(new JsonObject
            {
                ["id"] = key,
                ["challengeId"] = JsonRead.Text(entry["challengeId"]) ?? "",
                ["scheduleId"] = JsonRead.Text(entry["scheduleId"]) ?? "",
                ["url"] = JsonRead.Text(entry["url"]) ?? "",
                ["seen"] = (long)(JsonRead.Number(entry["seen"]) ?? 0),
                ["like"] = like,
                ["rating"] = rating,
            });
        }
        var average = plates.Count == 0 ? 0 : MathF.Round(plates.Average(p => p.Rating), 2, MidpointRounding.ToEven);
        return new JsonObject
        {
            ["userId"] = userId,
            ["bot"] = bot,
            ["name"] = name,
            ["title"] = title,
            ["picture"] = picture,
            ["ratedPlates"] = plates.Count,
            ["averageRating"] = average,
            ["stars"] = plates.Count(p => p.Rating >= 5),
            ["bestPlates"] = best,
        };
    }
}
