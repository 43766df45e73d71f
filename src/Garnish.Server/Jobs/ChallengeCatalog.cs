using System.Text.Json;
using System.Text.Json.Nodes;

namespace Garnish.Server.Jobs;

/// <summary>Reads the challenge catalog in its JSON import form: an array (or object) of challenge records
/// keyed by field name. A catalog that does not read gives no challenges and an error line; a record
/// without "m_challengeId" is skipped with a warning.</summary>
internal static class ChallengeCatalog
{
    public static IReadOnlyList<CatalogChallenge> Load(string path, ILogger logger)
    {
        if (path.Length == 0)
        {
            logger.LogWarning("No challenge catalog configured (CatalogPath); no runs are planned");
            return [];
        }
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path));
        }
        catch (Exception fault) when (fault is IOException or JsonException or UnauthorizedAccessException)
        {
            logger.LogError("Challenge catalog {Path} does not read: {Error}; no runs are planned", path, fault.Message);
            return [];
        }
        IEnumerable<JsonNode?> records = root switch
        {
            JsonArray array => array,
            JsonObject members => members.Select(m => m.Value),
            _ => [],
        };
        var challenges = new List<CatalogChallenge>();
        var index = 0;
        foreach (var record in records)
        {
            index++;
            if (record is not JsonObject fields || fields["m_challengeId"] is not JsonValue idValue
                || !idValue.TryGetValue<string>(out var id) || id.Length == 0)
            {
                logger.LogWarning("Challenge catalog {Path}: record {Index} has no m_challengeId; skipped", path, index);
                continue;
            }
            var bots = fields["challengeBotSubmits"] is JsonArray names
                ? names.Select(n => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null).OfType<string>().ToList()
                : [];
            challenges.Add(new CatalogChallenge(id, bots));
        }
        logger.LogInformation("Challenge catalog {Path}: {Count} challenges", path, challenges.Count);
        return challenges;
    }
}
