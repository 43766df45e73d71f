namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>The desktop programs the reminder test runs beside the game, found on the path once.</summary>
public static class DesktopTools
{
    /// <summary>Moves the game's clock (the LD_PRELOAD library of Debian's faketime package).</summary>
    public const string FakeTimeLibrary = "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1";

    private static readonly Lazy<string?> Missing = new(() =>
    {
        var missing = new[] { "dbus-daemon", "dunst", "dunstctl", "xdotool", "Xvfb" }.Where(tool => !OnPath(tool)).ToList();
        if (!File.Exists(FakeTimeLibrary)) missing.Add("libfaketime");
        return missing.Count == 0 ? null : "not installed: " + string.Join(", ", missing) + " (.ci/run installs them)";
    });

    /// <summary>Null when everything is there; otherwise what is missing.</summary>
    public static string? MissingReason => Missing.Value;

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, name)));
}
