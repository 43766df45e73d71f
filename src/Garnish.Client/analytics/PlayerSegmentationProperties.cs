using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Analytics;

/// <summary>
/// The player's lifetime picture for analytics: ten groups "pspA" to "pspJ" of named properties, in a fixed
/// order. Saved whole after every change; updates never add a key that no group holds.
/// </summary>
public sealed class PlayerSegmentationProperties
{
    public Dictionary<string, Dictionary<string, object>>? propertyValues;

    /// <summary>
    /// A new record with the starting values. <paramref name="purchaseCurrency"/> and
    /// <paramref name="playerLevel"/> are left out when the managers that know them do not exist.
    /// </summary>
    public static PlayerSegmentationProperties Create(string userId, string? purchaseCurrency, int? playerLevel)
    {
        var storeGroup = new Dictionary<string, object>();
        if (purchaseCurrency is not null)
            storeGroup["purchaseCurrency"] = purchaseCurrency;
        storeGroup["purchaseCount"] = 0;
        storeGroup["purchaseAmount"] = 0f;
        storeGroup["adsCompleted"] = 0;
        var diamondGroup = new Dictionary<string, object> { ["lifetimeDiamonds"] = 0, ["lifetimeDiamondSpend"] = 0 };
        if (playerLevel is { } level)
            diamondGroup["playerLevel"] = level;
        return new PlayerSegmentationProperties
        {
            propertyValues = new()
            {
                ["pspA"] = new() { ["tressikId"] = userId },
                ["pspB"] = storeGroup,
                ["pspC"] = new() { ["votes"] = 0, ["mysteryVotes"] = 0, ["pressureVotes"] = 0, ["totalShares"] = 0, ["totalInvites"] = 0 },
                ["pspD"] = new() { ["averageStars"] = 0f, ["challengesSubmitted"] = 0, ["challengesStarted"] = 0, ["weeklyMenusCompleted"] = 0 },
                ["pspE"] = new() { ["averageMysteryStars"] = 0f, ["mysteryChallengesSubmitted"] = 0, ["mysteryChallengesStarted"] = 0 },
                ["pspF"] = new() { ["averagePressureStars"] = 0f, ["pressureChallengesSubmitted"] = 0, ["pressureChallengesStarted"] = 0 },
                ["pspG"] = new() { ["lifetimeGold"] = 0, ["lifetimeGoldSpend"] = 0, ["sessions"] = 0, ["activeDays"] = 0 },
                ["pspH"] = new() { ["lifetimeTickets"] = 0, ["lifetimeTicketSpend"] = 0 },
                ["pspI"] = diamondGroup,
                ["pspJ"] = new() { ["playTime"] = 0 },
            },
        };
    }

    /// <summary>
    /// Puts groups and properties back in the starting order, which the events' texts follow (a database
    /// hands keys back sorted); keys a new record lacks follow in the order they came.
    /// </summary>
    public void RestoreStartingOrder()
    {
        if (propertyValues is null)
            return;
        var layout = Create("", "", 0).propertyValues!;
        propertyValues = propertyValues
            .OrderBy(group => Rank(layout.Keys, group.Key))
            .ToDictionary(group => group.Key, group => group.Value
                .OrderBy(property => layout.TryGetValue(group.Key, out var keys) ? Rank(keys.Keys, property.Key) : int.MaxValue)
                .ToDictionary());
    }

    private static int Rank(IEnumerable<string> order, string key) => order.ToList().IndexOf(key) is var index and >= 0 ? index : int.MaxValue;

    /// <summary>Writes <paramref name="value"/> into every group that already holds <paramref name="key"/>.</summary>
    public void UpdatePropertyValues(string key, object value)
    {
        propertyValues ??= new();
        Log.Debug("Updating Property Values: " + key);
        foreach (var group in propertyValues.Values)
        {
            if (group.ContainsKey(key))
                group[key] = value;
        }
    }

    /// <summary>The value from the first group, in group order, that holds <paramref name="key"/>, or null.</summary>
    public object? RetrievePropertyValues(string key)
    {
        propertyValues ??= new();
        foreach (var group in propertyValues.Values)
        {
            if (group.TryGetValue(key, out var value))
                return value;
        }
        return null;
    }
}
