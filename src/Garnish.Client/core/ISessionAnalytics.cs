namespace Garnish.Client.Core;

/// <summary>
/// The analytics managers as the registry's session reports see them: the dispatcher of events and the
/// player segmentation with its session properties.
/// </summary>
public interface ISessionAnalytics
{
    /// <summary>The segmentation manager exists and has been initialised, and neither manager is shutting down.</summary>
    bool IsReady { get; }

    void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters);

    /// <summary>A design event of the game-analytics service.</summary>
    void LogDesignEvent(string eventName, float value);

    void SetSessionValue(string key, object value);

    /// <summary>A copy of the session property map with the player segmentation values added.</summary>
    Dictionary<string, object> SessionPropertiesWithSegmentation();

    /// <summary>A player property as text ("challengesStarted", "challengesSubmitted").</summary>
    string GetPlayerProperty(string key);
}
