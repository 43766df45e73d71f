using Garnish.Client.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Analytics;

/// <summary>
/// The one way analytics events leave the game: forwards each event to every registered provider in
/// registration order. Providers registered late receive only the events after them.
/// </summary>
public sealed class AnalyticsMono : MonoManager<AnalyticsMono>
{
    /// <summary>The revenue-attribution service's event tokens (6 lower-case letters or digits each), configured per build.</summary>
    public List<string> adjustEvents = new();

    /// <summary>The engine hashes of <see cref="adjustEvents"/>, lower-cased, filled by <see cref="InitAdjustEvents"/>.</summary>
    public List<int> adjustEventsHash = new();

    public List<IAnalyticsProvider> providers = new();

    /// <summary>Appends <paramref name="provider"/> and initialises it; an absent provider is ignored.</summary>
    public void Register(IAnalyticsProvider? provider)
    {
        if (provider is null)
            return;
        providers.Add(provider);
        provider.Init();
    }

    public void LogEvent(string eventName)
    {
        foreach (var provider in providers)
            provider.LogEvent(eventName);
    }

    public void LogEvent(string eventName, string paramName, int intValue)
    {
        foreach (var provider in providers)
            provider.LogEvent(eventName, paramName, intValue);
    }

    public void LogEvent(string eventName, string paramName, float floatValue)
    {
        foreach (var provider in providers)
            provider.LogEvent(eventName, paramName, floatValue);
    }

    public void LogEvent(string eventName, Dictionary<string, object> param)
    {
        var text = string.Concat(param.Select(entry => $"{entry.Key} {AnalyticsText.Of(entry.Value)}\n"));
        foreach (var provider in providers)
        {
            provider.LogEvent(eventName, param);
            Log.Debug($"[AnalyticsMono] {eventName} -> {provider.GetType().Name}\n{text}");
        }
    }

    public void LogPurchase(string eventName, Dictionary<string, object> param)
    {
        foreach (var provider in providers)
            provider.LogPurchase(eventName, param);
    }

    public void InitAdjustEvents()
    {
        adjustEventsHash.Clear();
        adjustEventsHash.AddRange(adjustEvents.Select(token => AnalyticsText.EngineHash(token.ToLowerInvariant())));
    }

    /// <summary>True when the lower-cased name hashes to one of the configured event tokens.</summary>
    public bool IsAdjustOnly(string eventName)
    {
        var hash = AnalyticsText.EngineHash(eventName.ToLowerInvariant());
        Log.Info(string.Format("IsAdjustOnly {0}, {1}", eventName, hash));
        return adjustEventsHash.Contains(hash);
    }

    /// <summary>
    /// Registers the backend's provider, an attribution provider that no scene object carries (it forwards
    /// events but stays uninitialised, so never purchases), and the scene's game-analytics provider when
    /// there is one.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        Register(new FirebaseAnalyticsProvider());
        Register(new AdjustAnalyticsProvider());
        Register(World.FindObjectOfType<GameAnalyticsProvider>());
    }
}
