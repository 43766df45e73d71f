using System.Globalization;

namespace Garnish.Engine.Raylib;

/// <summary>
/// The command-line flags every host of the game understands, for players and for automation:
/// <c>--frames N</c>, <c>--screenshot PATH</c>, <c>--data-dir DIR</c>, <c>--backend URL</c>,
/// <c>--script FILE</c>, <c>--showcase</c>, <c>--vsync on|off</c> and <c>--debug</c>.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>The process exit code for flags that cannot be used.</summary>
    public const int BadArgumentsExitCode = 2;

    /// <summary>One line per flag, shown after a bad flag.</summary>
    public const string Usage = """
        Flags:
          --frames N          quit after N frames (N >= 1)
          --screenshot PATH   save the last frame as a PNG file
          --data-dir DIR      keep the player's data in DIR instead of the per-user folder
          --backend URL       play against the backend at URL (http or https) instead of the built-in one
          --script FILE       run the automation script FILE
          --showcase          start the engine showcase instead of the game
          --vsync on|off      wait for the display between frames (default on)
          --debug             offer the debug menu (Ctrl+Shift+D)
        """;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame as PNG; null saves nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The persistent data folder chosen on the command line; null keeps the default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The backend to use; null starts the built-in one.</summary>
    public Uri? Backend { get; init; }

    /// <summary>An automation script to run; null runs none.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Start the showcase scenes instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Offer the debug menu, as a Debug build always does.</summary>
    public bool Debug { get; init; }

    /// <summary>Wait for the display between frames; benchmarks turn it off.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Reads <paramref name="args"/>. On a bad flag returns false with <paramref name="error"/> saying
    /// which flag and why; the caller prints it with <see cref="Usage"/> and exits with
    /// <see cref="BadArgumentsExitCode"/>.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (flag == "--showcase")
            {
                options = options with { Showcase = true };
                continue;
            }
            if (flag == "--debug")
            {
                options = options with { Debug = true };
                continue;
            }
            if (flag is not ("--frames" or "--screenshot" or "--data-dir" or "--backend" or "--script" or "--vsync"))
            {
                error = flag.StartsWith("--", StringComparison.Ordinal) ? $"Unknown flag '{flag}'" : $"Unexpected argument '{flag}'";
                return false;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Trim().Length == 0)
            {
                error = $"Flag '{flag}' needs a value";
                return false;
            }
            var value = args[++i];
            switch (flag)
            {
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames wants a whole number of at least 1, not '{value}'";
                        return false;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    if (value.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || Directory.Exists(value))
                    {
                        error = $"--screenshot wants a file path, not '{value}'";
                        return false;
                    }
                    options = options with { ScreenshotPath = Path.GetFullPath(value) };
                    break;
                case "--data-dir":
                    if (value.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || File.Exists(value))
                    {
                        error = $"--data-dir wants a folder, not '{value}'";
                        return false;
                    }
                    options = options with { DataDirectory = Path.GetFullPath(value) };
                    break;
                case "--backend":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var backend) || (backend.Scheme != Uri.UriSchemeHttp && backend.Scheme != Uri.UriSchemeHttps))
                    {
                        error = $"--backend wants an http or https address, not '{value}'";
                        return false;
                    }
                    options = options with { Backend = backend };
                    break;
                case "--script":
                    if (!File.Exists(value))
                    {
                        error = $"--script file '{value}' does not exist";
                        return false;
                    }
                    options = options with { ScriptPath = Path.GetFullPath(value) };
                    break;
                case "--vsync":
                    if (value is not ("on" or "off"))
                    {
                        error = $"--vsync wants 'on' or 'off', not '{value}'";
                        return false;
                    }
                    options = options with { VSync = value == "on" };
                    break;
            }
        }
        return true;
    }
}
