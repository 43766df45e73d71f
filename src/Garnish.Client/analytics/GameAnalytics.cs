using System.Text.Json.Nodes;

namespace Garnish.Client.Analytics;

/// <summary>
/// The game-analytics service's calls: design, progression, resource and business events, each one line
/// of the service's log. Callers test the dispatcher's guards first, as they do for every event.
/// </summary>
public static class GameAnalytics
{
    public const int SourceFlow = 1;
    public const int SinkFlow = 2;

    /// <summary>A design event; <paramref name="value"/> null for events that carry none.</summary>
    public static void NewDesignEvent(string eventId, float? value = null)
    {
        var fields = new JsonObject { ["eventId"] = eventId };
        if (value is { } number)
            fields["value"] = (double)number;
        Write("design", fields);
    }

    /// <summary>A progression event: status "Start" or "Complete" of (<paramref name="progression01"/>, <paramref name="progression02"/>).</summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Write("progression", new JsonObject { ["status"] = status.ToString(), ["progression01"] = progression01, ["progression02"] = progression02 });

    /// <summary>A source (<see cref="SourceFlow"/>) or sink (<see cref="SinkFlow"/>) of a currency.</summary>
    public static void NewResourceEvent(int flowType, string currency, float amount, string itemType, string itemId) =>
        Write("resource", new JsonObject
        {
            ["flowType"] = flowType == SourceFlow ? "Source" : flowType == SinkFlow ? "Sink" : "Undefined",
            ["currency"] = currency,
            ["amount"] = (double)amount,
            ["itemType"] = itemType,
            ["itemId"] = itemId,
        });

    /// <summary>A store purchase; <paramref name="amount"/> in cents.</summary>
    public static void NewBusinessEvent(string store, string currency, int amount, string itemType, string itemId, string cartType, string receipt) =>
        Write("business", new JsonObject
        {
            ["store"] = store,
            ["currency"] = currency,
            ["amount"] = amount,
            ["itemType"] = itemType,
            ["itemId"] = itemId,
            ["cartType"] = cartType,
            ["receipt"] = receipt,
            ["signature"] = null,
        });

    private static void Write(string call, JsonObject fields) => AnalyticsServiceLog.For(AnalyticsServiceLog.GameAnalytics).Write(call, fields);
}
