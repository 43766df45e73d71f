using System.Globalization;
using Garnish.Engine.Hosting;

namespace Garnish.Engine.Raylib;

/// <summary>
/// The command-line flags every host of the game understands, for players and for automation. They are
/// defined once, in <see cref="Flags"/>: the parser, <see cref="Usage"/> and the README's flag table all
/// follow that list.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>The process exit code for a launch that cannot go on: a flag that cannot be used, no display, no usable data folder.</summary>
    public const int LaunchErrorExitCode = 2;

    /// <summary>Every flag, in the order <see cref="Usage"/> lists them.</summary>
    public static IReadOnlyList<LaunchFlag> Flags { get; } =
    [
        new("--frames", "N", "quit after N frames (N >= 1)", (options, value) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1
                ? options with { Frames = frames }
                : throw new FormatException($"--frames wants a whole number of at least 1, not '{value}'")),
        new("--screenshot", "PATH", "save the last frame as a PNG file when the game quits", (options, value) =>
            value.IndexOfAny(Path.GetInvalidPathChars()) < 0 && !Directory.Exists(value)
                ? options with { ScreenshotPath = Path.GetFullPath(value) }
                : throw new FormatException($"--screenshot wants a file path, not '{value}'")),
        new("--data-dir", "DIR", "keep the player's data (preferences, saves, log) in DIR instead of the per-user folder", (options, value) =>
            value.IndexOfAny(Path.GetInvalidPathChars()) < 0 && !File.Exists(value)
                ? options with { DataDirectory = Path.GetFullPath(value) }
                : throw new FormatException($"--data-dir wants a folder, not '{value}'")),
        new("--backend", "URL", "play against the backend at URL (http or https) instead of the built-in one", (options, value) =>
            Uri.TryCreate(value, UriKind.Absolute, out var backend) && (backend.Scheme == Uri.UriSchemeHttp || backend.Scheme == Uri.UriSchemeHttps)
                ? options with { Backend = backend }
                : throw new FormatException($"--backend wants an http or https address, not '{value}'")),
        new("--script", "FILE", "run the automation script FILE (tap, wait, waitfor, back, log, screenshot, quit)", (options, value) =>
            options with { Script = LoadScript(value) }),
        new("--showcase", null, "start the engine showcase instead of the game", (options, _) => options with { Showcase = true }),
        new("--vsync", "on|off", "wait for the display between frames (default on)", (options, value) =>
            value is "on" or "off"
                ? options with { VSync = value == "on" }
                : throw new FormatException($"--vsync wants 'on' or 'off', not '{value}'")),
        new("--fast-days", null, "the built-in server's schedules count a day as a minute", (options, _) => options with { FastDays = true }),
        new("--invite", "CODE", "start as a new player invited by the friend whose invite code is CODE", (options, value) =>
            value.Length is > 0 and <= 16 && value.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')
                ? options with { InviteCode = value }
                : throw new FormatException($"--invite wants an invite code of letters and digits, not '{value}'")),
        new("--debug", null, "offer the debug menu (Ctrl+Shift+D)", (options, _) => options with { Debug = true }),
        new("--help", null, "print these flags and exit", (options, _) => options with { Help = true }),
    ];

    /// <summary>One line per flag, shown for --help and after a bad flag.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame as PNG when the game quits; null saves nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The persistent data folder chosen on the command line; null keeps the default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The backend to use; null starts the built-in one.</summary>
    public Uri? Backend { get; init; }

    /// <summary>The automation script to run, read and checked while the flags are read; null runs none.</summary>
    public AutomationScript? Script { get; init; }

    /// <summary>Start the showcase scenes instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Offer the debug menu, as a Debug build always does.</summary>
    public bool Debug { get; init; }

    /// <summary>Wait for the display between frames; benchmarks turn it off.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>The built-in server's schedules count a day as a minute, to see runs open and close while playing.</summary>
    public bool FastDays { get; init; }

    /// <summary>A friend's invite code to redeem once signed in; null redeems none.</summary>
    public string? InviteCode { get; init; }

    /// <summary>Print <see cref="Usage"/> and start nothing.</summary>
    public bool Help { get; init; }

    /// <summary>
    /// Reads <paramref name="args"/>. On a bad flag returns false with <paramref name="error"/> saying
    /// which flag and why; the caller prints it with <see cref="Usage"/> and exits with
    /// <see cref="LaunchErrorExitCode"/>.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            var flag = Flags.FirstOrDefault(f => f.Name == name);
            if (flag is null)
            {
                error = name.StartsWith("--", StringComparison.Ordinal) ? $"Unknown flag '{name}'" : $"Unexpected argument '{name}'";
                return false;
            }
            var value = "";
            if (flag.Value is not null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Trim().Length == 0)
                {
                    error = $"Flag '{name}' needs a value";
                    return false;
                }
                value = args[++i];
            }
            try
            {
                options = flag.Apply(options, value);
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }
        if (options.FastDays && options.Backend is not null)
        {
            error = "--fast-days speeds up the built-in server only; it cannot go with --backend";
            return false;
        }
        return true;
    }

    // Checked before anything starts, so that a broken script is refused before the window opens.
    private static AutomationScript LoadScript(string path)
    {
        if (!File.Exists(path))
            throw new FormatException($"--script file '{path}' does not exist");
        try
        {
            return AutomationScript.Load(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--script file '{path}' cannot be read: {e.Message}");
        }
    }

    private static string BuildUsage()
    {
        var width = Flags.Max(f => f.Synopsis.Length) + 3;
        var lines = Flags.Select(f => "  " + f.Synopsis.PadRight(width) + f.Description);
        return "Flags:" + Environment.NewLine + string.Join(Environment.NewLine, lines);
    }
}
