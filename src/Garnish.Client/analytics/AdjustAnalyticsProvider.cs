using System.Collections;
using System.Text.Json.Nodes;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Analytics;

/// <summary>
/// Forwards events to the install-attribution service and, once initialised, purchases to the
/// revenue-attribution service. On a scene object it configures that object's two revenue-attribution
/// components 5 seconds after it starts and then registers itself with the dispatcher; the copy the
/// dispatcher makes for itself has no object and so never initialises.
/// </summary>
public sealed class AdjustAnalyticsProvider : Component, IAnalyticsProvider
{
    public const float StartDelaySeconds = 5;
    public const string LogLevel = "error";

    public string appTokeniOS = "";
    public string appTokenAndroid = "";

    /// <summary>The configured token of the purchase event (one of the dispatcher's 6-character event tokens).</summary>
    public string purchaseEventToken = "";

    public RevenueAttributionService? adjust;
    public RevenueAttributionService? adjustPurchase;
    public bool isInitialized;

    public void Init()
    {
    }

    public void LogEvent(string eventName)
    {
        AnalyticsServiceLog.For(AnalyticsServiceLog.InstallAttribution).Write("inAppEvent", new JsonObject { ["name"] = eventName, ["values"] = new JsonObject() });
        Log.Debug($"[AdjustAnalytics] in-app event {eventName}");
    }

    public void LogEvent(string eventName, string paramName, int intValue) => LogEvent(eventName);

    public void LogEvent(string eventName, string paramName, float floatValue) => LogEvent(eventName);

    public void LogEvent(string eventName, Dictionary<string, object> param) => LogEvent(eventName);

    public void LogPurchase(string eventName, Dictionary<string, object> param)
    {
        if (!isInitialized || adjustPurchase is null)
            return;
        var revenue = param.TryGetValue("price", out var price) ? Money(price) : 0;
        var currency = param.TryGetValue("currencyCode", out var code) ? AnalyticsText.Of(code) : "";
        if (adjustPurchase.TrackRevenue(purchaseEventToken, revenue, currency))
            Log.Debug($"[AdjustAnalytics] revenue {AnalyticsText.Of(revenue)} {currency} for {eventName}");
    }

    // A store price arrives as a float: widened as it stands $0.99 would be reported as 0.9900000095367432.
    private static double Money(object price) => price is float single
        ? double.Parse(single.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture)
        : Convert.ToDouble(price, System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        var services = GameObject.GetComponents<RevenueAttributionService>();
        adjust = services.FirstOrDefault();
        adjustPurchase = services.Skip(1).FirstOrDefault() ?? adjust;
        yield return Wait.Seconds(StartDelaySeconds);
        foreach (var service in new[] { adjust, adjustPurchase }.OfType<RevenueAttributionService>().Distinct())
        {
            service.Configure(appTokenAndroid, RevenueAttributionService.Production, LogLevel);
            service.StartService();
        }
        if (AnalyticsMono.IsBeingDestroyed())
            yield break;
        AnalyticsMono.Manager?.Register(this);
        foreach (var service in new[] { adjust, adjustPurchase })
            Log.Debug($"[AdjustAnalytics] token {AnalyticsServiceLog.Fingerprint(service?.appToken)}, log level {service?.logLevel}, environment {service?.environment}");
        isInitialized = true;
    }
}
