using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Analytics;

/// <summary>Counters of this run, reported with the session end and never saved. Only the fixed keys exist.</summary>
public sealed class SessionProperties
{
    private static readonly string[] Keys =
    [
        "offlineSession", "secondsSinceLastSession", "secondsSinceStart", "challengesStartedSession", "challengesSubmittedSession",
        "votesSubmittedSession", "levelsGainedSession", "itemsPurchased", "goldGained", "goldSpent", "ticketsGained", "ticketsSpent",
        "diamondsGained", "diamondsSpent",
    ];

    public Dictionary<string, object> propertyValues = Keys.ToDictionary(key => key, object (_) => 0);

    public Dictionary<string, object> PropertyValues => propertyValues;

    /// <summary>Sets an existing key; any other key is refused with a log line.</summary>
    public void UpdatePropertyValues(string key, object value)
    {
        if (propertyValues.ContainsKey(key))
            propertyValues[key] = value;
        else
            Log.Warning("PlayerSegmentationProperty Key [" + key + "] does not exist");
    }
}
