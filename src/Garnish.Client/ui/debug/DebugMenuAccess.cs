namespace Garnish.Client.UI.Debug;

/// <summary>
/// Whether this run offers the debug menu: a Debug build always does, a Release build only when started with
/// --debug. A world service; a run without it has no debug menu.
/// </summary>
public sealed record DebugMenuAccess(bool Enabled)
{
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>The access of a run started with or without the --debug flag.</summary>
    public static DebugMenuAccess ForRun(bool debugFlag) => new(debugFlag || IsDebugBuild);
}
