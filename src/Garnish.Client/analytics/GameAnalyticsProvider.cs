using System.Globalization;
using Garnish.Engine.Objects;

namespace Garnish.Client.Analytics;

/// <summary>Scene component that sends store purchases to the game-analytics service as business events; other events are not its.</summary>
public sealed class GameAnalyticsProvider : Component, IAnalyticsProvider
{
    /// <summary>The store platform business events are reported under.</summary>
    public string store = "google_play";

    public void Init()
    {
    }

    public void LogEvent(string eventName)
    {
    }

    public void LogEvent(string eventName, string paramName, int intValue)
    {
    }

    public void LogEvent(string eventName, string paramName, float floatValue)
    {
    }

    public void LogEvent(string eventName, Dictionary<string, object> param)
    {
    }

    /// <summary>Amount in cents (1.99 gives 199), item type, id and cart type all the product id, the receipt as given.</summary>
    public void LogPurchase(string eventName, Dictionary<string, object> param)
    {
        var product = Text(param, "type");
        var cents = param.TryGetValue("price", out var price) ? (int)Math.Round(Convert.ToDouble(price, CultureInfo.InvariantCulture) * 100) : 0;
        GameAnalytics.NewBusinessEvent(store, Text(param, "currencyCode"), cents, product, product, product, Text(param, "receiptId"));
    }

    private static string Text(Dictionary<string, object> param, string key) => param.TryGetValue(key, out var value) ? AnalyticsText.Of(value) : "";
}
