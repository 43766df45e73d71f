/*
 * Keeps what the registry reports in memory, so a test can drive the game and then read the calls
 * back. Events and design events are appended, so order and repeats survive, while a session value
 * replaces the earlier one under its key.
 */
using Garnish.Client.Core;

namespace Garnish.Client.Tests.Boot;

/// <summary>Stands in for the analytics managers: records the events and session values the registry reports.</summary>
internal sealed class AnalyticsDouble : IManager, ISessionAnalytics
{
    public bool IsReady { get; set; } = true;
    public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events { get; } = new();
    public List<(string Name, float Value)> DesignEvents { get; } = new();
    public Dictionary<string, object> Session { get; } = new();
    public Dictionary<string, string> PlayerProperties { get; } = new();

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => Events.Add((eventName, parameters));
    public void LogDesignEvent(string eventName, float value) => DesignEvents.Add((eventName, value));
    public void SetSessionValue(string key, object value) => Session[key] = value;
    /// <summary>
    /// Returns a new dictionary, so the added entry marks parameters that came through this method
    /// without entering Session itself.
    /// </summary>
    public Dictionary<string, object> SessionPropertiesWithSegmentation() => new(Session) { ["pspA"] = "segment" };
    public string GetPlayerProperty(string key) => PlayerProperties.TryGetValue(key, out var value) ? value : "";
}
