namespace Garnish.Client.Economy;

/// <summary>
/// The analytics managers as the wallet sees them: the player segmentation counters and the event dispatch,
/// with the game-analytics resource event. The analytics subsystem sets its implementation as a world
/// service; without one the wallet keeps working and reports nothing.
/// </summary>
public interface ICurrencyAnalytics
{
    /// <summary>True while the analytics managers are shutting down; nothing is sent then.</summary>
    bool IsShuttingDown { get; }

    /// <summary>Adds to a persistent segmentation property.</summary>
    void IncrementPropertyValues(string key, int value);

    /// <summary>Adds an amount of money to a persistent segmentation property that keeps cents.</summary>
    void IncrementPropertyValues(string key, float value);

    /// <summary>Adds to a per-session property.</summary>
    void IncrementSessionValues(string key, int value);

    /// <summary>A persistent segmentation property's value.</summary>
    object? RetrievePropertyValues(string key);

    /// <summary>Appends the player segmentation groups to an event's parameters.</summary>
    void PlayerSegDelimited(ref Dictionary<string, object> parameters);

    /// <summary>Sends an event with its parameters through the dispatcher.</summary>
    void LogEvent(string eventName, Dictionary<string, object> parameters);

    /// <summary>Sends a store purchase through the dispatcher, so that the revenue services see it as one.</summary>
    void LogPurchase(string eventName, Dictionary<string, object> parameters);

    /// <summary>
    /// A resource event of the game-analytics service: flow 1 is a source, 2 a sink; the item type is a
    /// transaction type name.
    /// </summary>
    void LogResourceEvent(int flowType, string currency, float amount, string itemType, string itemId);
}
