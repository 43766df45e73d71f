/*
 * Makes the analytics components known to the given registry, so that templates can name them; a
 * new component has to be added here before a template may use it.
 */
using Garnish.Engine.Templates;

namespace Garnish.Client.Analytics;

/// <summary>The analytics components that templates may name.</summary>
public static class AnalyticsComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<AnalyticsMono>();
        registry.Register<AdjustAnalyticsProvider>();
        registry.Register<RevenueAttributionService>();
        registry.Register<GameAnalyticsProvider>();
        registry.Register<FlurryMono>();
        registry.Register<AppsflyerInit>();
    }
}
