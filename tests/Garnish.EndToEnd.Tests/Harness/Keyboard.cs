using System.Diagnostics;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>Presses keys in a window the way a player does, through the X server's test extension (xdotool).</summary>
public static class Keyboard
{
    private static readonly Lazy<bool> Installed = new(() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "xdotool"))));

    public static bool IsAvailable => Installed.Value;

    /// <summary>Waits until a window called <paramref name="title"/> has the keyboard on <paramref name="display"/>.</summary>
    public static void WaitForFocus(string display, string title, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var window = Xdotool(display, "search", "--name", $"^{title}$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window is not null && Xdotool(display, "getwindowfocus")?.Trim() == window.Trim())
                return;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window '{title}' had the keyboard on {display} within {limit.TotalSeconds} s");
    }

    /// <summary>
    /// Presses and releases <paramref name="key"/> (an X key name such as F12) at once, as a quick tap does:
    /// both reach the window between two of its frames.
    /// </summary>
    public static void Tap(string display, string key) => Xdotool(display, "key", "--delay", "0", key);

    private static string? Xdotool(string display, params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output.Result : null;
    }
}
