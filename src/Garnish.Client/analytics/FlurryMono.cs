using System.Text.Json.Nodes;
using Garnish.Client.Core;

namespace Garnish.Client.Analytics;

/// <summary>Starts the session-analytics service when the boot scene starts; it sends nothing else.</summary>
public sealed class FlurryMono : MonoManager<FlurryMono>
{
    public string keyAndroid = "";
    public string keyiOS = "";

    protected override void Start()
    {
        base.Start();
        AnalyticsServiceLog.For(AnalyticsServiceLog.SessionAnalytics).Write("init", new JsonObject
        {
            ["apiKey"] = AnalyticsServiceLog.Fingerprint(keyAndroid),
            ["crashReporting"] = true,
            ["logging"] = true,
            ["logLevel"] = "verbose",
        });
    }
}
