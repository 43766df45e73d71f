using System.Text.Json.Nodes;
using Garnish.Engine.Objects;

namespace Garnish.Client.Analytics;

/// <summary>
/// The revenue-attribution service's scene component: configured with an app token, an environment and a
/// log level, then started; afterwards it tracks revenue events. Each call is a line of its service log.
/// </summary>
public sealed class RevenueAttributionService : Component
{
    public const string Production = "production";
    public const string Sandbox = "sandbox";

    public string appToken = "";
    public string environment = Sandbox;
    public string logLevel = "verbose";
    public bool isStarted;

    public void Configure(string token, string environmentName, string level)
    {
        appToken = token;
        environment = environmentName;
        logLevel = level;
    }

    public void StartService()
    {
        isStarted = true;
        AnalyticsServiceLog.For(AnalyticsServiceLog.RevenueAttribution).Write("start", new JsonObject
        {
            ["object"] = Name,
            ["appToken"] = AnalyticsServiceLog.Fingerprint(appToken),
            ["environment"] = environment,
            ["logLevel"] = logLevel,
        });
    }

    /// <summary>A revenue event under <paramref name="eventToken"/>; refused with nothing written before <see cref="StartService"/>.</summary>
    public bool TrackRevenue(string eventToken, double revenue, string currency)
    {
        if (!isStarted)
            return false;
        AnalyticsServiceLog.For(AnalyticsServiceLog.RevenueAttribution).Write("revenue", new JsonObject
        {
            ["eventToken"] = eventToken,
            ["revenue"] = revenue,
            ["currency"] = currency,
            ["appToken"] = AnalyticsServiceLog.Fingerprint(appToken),
        });
        return true;
    }
}
