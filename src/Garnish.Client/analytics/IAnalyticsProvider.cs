namespace Garnish.Client.Analytics;

/// <summary>
/// Adapts the game's analytics events to one outside service. Parameter values are strings, int32, float,
/// double or time spans, in map order.
/// </summary>
public interface IAnalyticsProvider
{
    void Init();

    void LogEvent(string eventName);

    void LogEvent(string eventName, string paramName, int intValue);

    void LogEvent(string eventName, string paramName, float floatValue);

    void LogEvent(string eventName, Dictionary<string, object> param);

    /// <summary>A store purchase; the keys are "type", "currencyCode", "price", "receiptId" and "transactionId".</summary>
    void LogPurchase(string eventName, Dictionary<string, object> param);
}
