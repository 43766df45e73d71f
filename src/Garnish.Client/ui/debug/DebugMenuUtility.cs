using Garnish.Client.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.UI.Debug;

/// <summary>The debug actions that screens offer the debug menu, by id (the plating camera's settings, say).</summary>
public sealed class DebugMenuUtility : Singleton<DebugMenuUtility>
{
    public readonly Dictionary<string, Action> registeredDebugs = new(StringComparer.Ordinal);

    /// <summary>The simulated number of invited friends; -1 when the real count applies.</summary>
    public int invitesOverride = -1;

    public void RegisterDebugAction(string debugId, Action callback) => registeredDebugs.TryAdd(debugId, callback);

    public void UnRegisterDebugAction(string debugId) => registeredDebugs.Remove(debugId);

    /// <summary>Runs the action registered under <paramref name="debugId"/>; an id nothing registered is logged.</summary>
    public void RunDebugId(string debugId)
    {
        if (registeredDebugs.TryGetValue(debugId, out var action))
            action();
        else
            Log.Info($"[DebugMenuUtility] nothing is registered under '{debugId}' on the screens open now");
    }
}
