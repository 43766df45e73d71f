namespace Garnish.Formats.Tests.Nrbf.Records;

/// <summary>A record with every member kind at once: nested and shared records, nulls, collections, objects.</summary>
[Serializable]
public class PlatedDish
{
    public string? title;
    public ChallengeSaveData? attempt;
    public ChallengeSaveData? sameAttempt;
    public ChallengeEntryData? missing;
    public List<FoodInventoryData?>? pantry;
    public Dictionary<string, int>? counts;
    public Dictionary<string, ChallengeSaveData>? byChallenge;
    public Dictionary<CurrencyType, int>? wallet;
    public Dictionary<string, Dictionary<string, object>>? properties;
    public string[]? tags;
    public double[]? weights;
    public long served;
    public CurrencyType[]? accepted;
    public PlatedDish? next;
}
