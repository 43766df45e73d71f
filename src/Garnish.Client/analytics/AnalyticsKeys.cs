namespace Garnish.Client.Analytics;

/// <summary>
/// The outside analytics services' keys and tokens for this build, read from the environment at boot so that
/// none of them lives in the code or the content; an unset one stays empty and the service logs "unset".
/// </summary>
public sealed record AnalyticsKeys(string InstallAttributionKey, string RevenueAttributionToken, string PurchaseEventToken, string SessionAnalyticsKey)
{
    public const string InstallAttributionVariable = "GARNISH_INSTALL_ATTRIBUTION_KEY";
    public const string RevenueAttributionVariable = "GARNISH_REVENUE_ATTRIBUTION_TOKEN";
    public const string PurchaseEventVariable = "GARNISH_PURCHASE_EVENT_TOKEN";
    public const string SessionAnalyticsVariable = "GARNISH_SESSION_ANALYTICS_KEY";

    public static AnalyticsKeys FromEnvironment() => new(
        Read(InstallAttributionVariable), Read(RevenueAttributionVariable), Read(PurchaseEventVariable), Read(SessionAnalyticsVariable));

    /// <summary>Gives the boot scene's service components their keys (the same key for both store platforms).</summary>
    public void ApplyTo(AppsflyerInit installAttribution, AdjustAnalyticsProvider revenueAttribution, FlurryMono sessionAnalytics)
    {
        installAttribution.devKey = InstallAttributionKey;
        revenueAttribution.appTokenAndroid = revenueAttribution.appTokeniOS = RevenueAttributionToken;
        revenueAttribution.purchaseEventToken = PurchaseEventToken;
        sessionAnalytics.keyAndroid = sessionAnalytics.keyiOS = SessionAnalyticsKey;
    }

    private static string Read(string variable) => Environment.GetEnvironmentVariable(variable)?.Trim() ?? "";
}
