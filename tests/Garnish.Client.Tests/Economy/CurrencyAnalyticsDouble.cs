/*
 * Stands in for the analytics service in wallet tests: counters add up in dictionaries, and events
 * are kept in lists in the order they were sent. The wallet reads its lifetime totals back through
 * RetrievePropertyValues, so the counters have to work and not just be recorded.
 */
using Garnish.Client.Economy;

namespace Garnish.Client.Tests.Economy;

/// <summary>Records what the wallet reports and keeps the counters it adds to.</summary>
internal sealed class CurrencyAnalyticsDouble : ICurrencyAnalytics
{
    /// <summary>
    /// A test sets this to true to see the wallet work as if there were no analytics.
    /// </summary>
    public bool IsShuttingDown { get; set; }
    public Dictionary<string, int> Properties { get; } = new();
    public Dictionary<string, float> MoneyProperties { get; } = new();
    public Dictionary<string, int> Session { get; } = new();
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();
    public List<(string Name, Dictionary<string, object> Parameters)> Purchases { get; } = new();
    public List<(int Flow, string Currency, float Amount, string ItemType, string ItemId)> Resources { get; } = new();

    /// <summary>
    /// A key not seen before counts from 0, so adding 2 and then 3 leaves 5.
    /// </summary>
    public void IncrementPropertyValues(string key, int value) => Properties[key] = Properties.GetValueOrDefault(key) + value;
    /// <summary>
    /// Float amounts have a dictionary of their own, which RetrievePropertyValues does not read.
    /// </summary>
    public void IncrementPropertyValues(string key, float value) => MoneyProperties[key] = MoneyProperties.GetValueOrDefault(key) + value;
    public void IncrementSessionValues(string key, int value) => Session[key] = Session.GetValueOrDefault(key) + value;
    /// <summary>
    /// An unknown key gives a boxed 0, not null.
    /// </summary>
    public object? RetrievePropertyValues(string key) => Properties.GetValueOrDefault(key);
    /// <summary>
    /// Adds to the caller's dictionary in place, which puts pspA after the parameters already
    /// there.
    /// </summary>
    public void PlayerSegDelimited(ref Dictionary<string, object> parameters) => parameters["pspA"] = "sessions=1;";
    public void LogEvent(string eventName, Dictionary<string, object> parameters) => Events.Add((eventName, parameters));
    public void LogPurchase(string eventName, Dictionary<string, object> parameters) => Purchases.Add((eventName, parameters));
    public void LogResourceEvent(int flowType, string currency, float amount, string itemType, string itemId) =>
        Resources.Add((flowType, currency, amount, itemType, itemId));
}
