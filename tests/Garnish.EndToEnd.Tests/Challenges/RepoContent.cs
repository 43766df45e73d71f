using System.Text.Json;
using Garnish.Client.Challenges;
using Garnish.Client.Economy;

namespace Garnish.EndToEnd.Tests.Challenges;

/// <summary>The content sources in the repository the game's bundles are built from: what a path is checked against.</summary>
internal static class RepoContent
{
    public static string ChallengeCatalogPath => Path.Combine(Root, "content", "catalogs", "challenges.json");

    /// <summary>The content the game's build made: bundles and bot plates, as the game and its server read them.</summary>
    public static string BuiltContentFolder => Path.Combine(Root, ".cache", "content");

    /// <summary>Each catalog challenge by id: its type, entry cost and time limit.</summary>
    public static Dictionary<string, CatalogChallenge> Challenges()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ChallengeCatalogPath));
        return doc.RootElement.EnumerateArray().ToDictionary(
            c => c.GetProperty("m_challengeId").GetString()!,
            c => new CatalogChallenge(
                (ChallengeType)c.GetProperty("m_challengeType").GetInt32(),
                c.GetProperty("cost").GetProperty("value").GetInt32(),
                (CurrencyType)c.GetProperty("cost").GetProperty("type").GetInt32(),
                (int)c.GetProperty("participationSchedule").GetProperty("schedule").GetProperty("timerDuration").GetDouble()));
    }

    /// <summary>The first challenge of the catalog: the main tutorial's, which the list offers only during the tutorial.</summary>
    public static string TutorialChallengeId()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ChallengeCatalogPath));
        return doc.RootElement[0].GetProperty("m_challengeId").GetString()!;
    }

    /// <summary>The catalog's participation rewards of a challenge, as currency name and amount.</summary>
    public static List<(string Currency, int Amount)> ParticipationRewards(string challengeId) =>
        Challenge(challengeId, c => c.GetProperty("participationSchedule").GetProperty("reward").EnumerateArray().Select(Reward).ToList());

    /// <summary>The catalog's results rewards of a challenge: the rating each needs, its currency name and amount.</summary>
    public static List<(float Rating, string Currency, int Amount)> ResultsRewards(string challengeId) =>
        Challenge(challengeId, c => c.GetProperty("resultsRewards").EnumerateArray()
            .Select(r => (r.GetProperty("rating").GetSingle(), Reward(r.GetProperty("reward")).Currency, Reward(r.GetProperty("reward")).Amount)).ToList());

    private static T Challenge<T>(string challengeId, Func<JsonElement, T> read)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ChallengeCatalogPath));
        return read(doc.RootElement.EnumerateArray().Single(c => c.GetProperty("m_challengeId").GetString() == challengeId));
    }

    private static (string Currency, int Amount) Reward(JsonElement reward) =>
        (((CurrencyType)reward.GetProperty("type").GetInt32()).ToString(), reward.GetProperty("value").GetInt32());

    /// <summary>The pantry a new player starts with, imported as the content builder imports it.</summary>
    public static List<FoodInventoryData> StartingPantry()
    {
        var catalog = new FoodInventoryDatabase();
        Assert.True(catalog.ReplaceData(File.ReadAllText(Path.Combine(Root, "content", "catalogs", "DefaultInventory.json")),
            File.ReadAllText(Path.Combine(Root, "content", "catalogs", "plating_items.json"))), "the starting pantry does not import");
        return catalog.Entries;
    }

    public static Dictionary<string, string> EnglishTerms() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Root, "content", "terms", "en.json")))!;

    private static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Garnish.sln")))
                    return dir.FullName;
            throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }
}

/// <summary>What the catalog says about one challenge.</summary>
internal sealed record CatalogChallenge(ChallengeType Type, int Cost, CurrencyType Currency, int Minutes);
