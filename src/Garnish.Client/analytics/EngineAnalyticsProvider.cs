/*
 * Records analytics calls as JSON lines in the local engine-analytics log. The event overloads
 * differ only in how they build the parameter object; they meet in CustomEvent, which wraps name
 * and parameters, and everything ends in Write. No state is kept between calls.
 */
using System.Text.Json.Nodes;

namespace Garnish.Client.Analytics;

/// <summary>Forwards events to the engine maker's analytics service. The dispatcher does not register it.</summary>
public sealed class EngineAnalyticsProvider : IAnalyticsProvider
{
    public void Init() => Write("gameStart", new JsonObject());

    public void LogEvent(string eventName) => CustomEvent(eventName, new JsonObject());

    public void LogEvent(string eventName, string paramName, int intValue) => CustomEvent(eventName, new JsonObject { [paramName] = intValue });

    public void LogEvent(string eventName, string paramName, float floatValue) => CustomEvent(eventName, new JsonObject { [paramName] = (double)floatValue });

    public void LogEvent(string eventName, Dictionary<string, object> param) => CustomEvent(eventName, AnalyticsServiceLog.ToJson(param));

    /// <summary>A transaction in the "store" context followed by a custom event with the same map.</summary>
    public void LogPurchase(string eventName, Dictionary<string, object> param)
    {
        // A key absent from the map yields null, which is written as JSON null, so price, itemId
        // and transactionId appear in every transaction line.
        Write("transaction", new JsonObject
        {
            ["context"] = "store",
            ["price"] = AnalyticsServiceLog.ToJson(param.GetValueOrDefault("price")),
            ["itemId"] = AnalyticsServiceLog.ToJson(param.GetValueOrDefault("type")),
            ["transactionId"] = AnalyticsServiceLog.ToJson(param.GetValueOrDefault("transactionId")),
            ["params"] = AnalyticsServiceLog.ToJson(param),
        });
        // The map is converted again because a JSON node can have only one parent, and the first
        // object already belongs to the transaction.
        CustomEvent(eventName, AnalyticsServiceLog.ToJson(param));
    }

    private static void CustomEvent(string eventName, JsonObject parameters) =>
        Write("customEvent", new JsonObject { ["name"] = eventName, ["params"] = parameters });

    /// <summary>
    /// Looks the log up on each call, so the path follows the world current at that moment.
    /// </summary>
    private static void Write(string call, JsonObject fields) => AnalyticsServiceLog.For(AnalyticsServiceLog.EngineAnalytics).Write(call, fields);
}
