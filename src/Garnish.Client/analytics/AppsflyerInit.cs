using System.Text.Json.Nodes;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Analytics;

/// <summary>Starts the install-attribution service with its developer key when its scene object starts.</summary>
public sealed class AppsflyerInit : Component
{
    /// <summary>The service's developer key, 22 characters, configured per build.</summary>
    public string devKey = "";

    protected override void Start()
    {
        Log.Info("Initializing appsflyer");
        var service = AnalyticsServiceLog.For(AnalyticsServiceLog.InstallAttribution);
        service.Write("init", new JsonObject { ["devKey"] = AnalyticsServiceLog.Fingerprint(devKey) });
        service.Write("start", new JsonObject());
    }
}
