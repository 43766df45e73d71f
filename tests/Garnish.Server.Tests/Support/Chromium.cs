namespace Garnish.Server.Tests.Support;

/// <summary>The system's Chromium, which the console's browser tests drive: GARNISH_CHROMIUM names it, else the
/// first chromium on PATH. Tests that need it are skipped with the reason where there is none.</summary>
public static class Chromium
{
    public const string Variable = "GARNISH_CHROMIUM";

    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome"];

    public static string? Path { get; } = Find();

    public static string? SkipReason => Path is null
        ? $"No Chromium: install the system's (Debian: apt-get install chromium; .ci/run does) or name it in {Variable}"
        : null;

    private static string? Find()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } named)
            return File.Exists(named) ? named : null;
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in Names)
                if (File.Exists(System.IO.Path.Combine(folder, name)))
                    return System.IO.Path.Combine(folder, name);
        return null;
    }
}
