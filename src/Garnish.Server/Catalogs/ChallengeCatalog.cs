using System.Text.Json.Nodes;

namespace Garnish.Server.Catalogs;

/// <summary>Reads the challenge catalog in its JSON import form: an array (or object) of challenge records
/// keyed by field name. A record without "m_challengeId" is skipped with a warning.</summary>
internal static class ChallengeCatalog
{
    public static IReadOnlyList<CatalogChallenge> Parse(JsonNode? root, string source, ILogger logger)
    {
        var challenges = new List<CatalogChallenge>();
        var index = 0;
        foreach (var record in CatalogJson.Records(root))
        {
            index++;
            if (record is not JsonObject fields || CatalogJson.Text(fields["m_challengeId"]) is not { Length: > 0 } id)
            {
                logger.LogWarning("Challenge catalog {Source}: record {Index} has no m_challengeId; skipped", source, index);
                continue;
            }
            var bots = fields["challengeBotSubmits"] is JsonArray names ? names.Select(CatalogJson.Text).OfType<string>().ToList() : [];
            challenges.Add(new CatalogChallenge(id, bots));
        }
        logger.LogInformation("Challenge catalog {Source}: {Count} challenges", source, challenges.Count);
        return challenges;
    }
}
