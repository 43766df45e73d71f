namespace Garnish.Client.Storage;

/// <summary>
/// The fixed save names of the game beside those <see cref="DataStorage"/> declares. Names made from ids (a
/// challenge id, a mail id, a tutorial event id, the blockers' prefixes) are built by their callers.
/// </summary>
public static class SaveNames
{
    /// <summary><see cref="ChallengeEntryData"/> of a challenge item hidden while its attempt runs.</summary>
    public const string ExitChallenge = "exitchallenge";

    /// <summary>The pantry: a list of inventory lines.</summary>
    public const string Inventory = "inventory";

    /// <summary>The wallet: a map of currency to amount.</summary>
    public const string Currency = "currency";

    /// <summary>Daily reward progress.</summary>
    public const string Dailies = "dailies";

    /// <summary>The average of the stars received.</summary>
    public const string AverageStars = "avgstars";

    /// <summary>Tutorial progress index (int32).</summary>
    public const string Tutorial = "tutorial";

    /// <summary>Push topics subscribed to (list of string).</summary>
    public const string SubscribedTopics = "subscribedTopics";

    /// <summary>The analytics segmentation properties.</summary>
    public const string PlayerSegmentationProperties = "PlayerSegmentationProperties";

    /// <summary>Date-time of the last application quit.</summary>
    public const string SecondsSinceLastSession = "secondsSinceLastSession";

    /// <summary>Date-time the registry was last destroyed.</summary>
    public const string LastPlayed = "lastPlayed";

    /// <summary>Analytics counters (int32 each).</summary>
    public const string TotalInvites = "totalInvites";
    public const string ImpressionCount = "impressionCount";
    public const string ConversionCount = "conversionCount";
    public const string TotalShares = "totalShares";
}
