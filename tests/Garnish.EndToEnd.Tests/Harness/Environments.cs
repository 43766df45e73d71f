using System.Diagnostics;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>What the machine offers the window and sound tests, found once per run.</summary>
public static class Environments
{
    public const string NoDisplayReason = "No Xvfb and no DISPLAY: window tests need an X display";

    /// <summary>Each window run gets an Xvfb of its own when Xvfb is installed, else uses DISPLAY.</summary>
    public static bool HasDisplay => VirtualDisplay.IsAvailable || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static readonly Lazy<string?> SoundProblem = new(FindSoundProblem);

    /// <summary>Null when PulseAudio runs and sound can be recorded from a null sink; otherwise why not.</summary>
    public static string? NoNullSinkReason => SoundProblem.Value;

    private static string? FindSoundProblem()
    {
        if (Capture("pactl", "list short sinks") is null)
            return "pactl is not installed or PulseAudio is not running (tools/test.sh starts it when installed)";
        return Capture("parec", "--version") is null ? "parec is not installed (pulseaudio-utils)" : null;
    }

    private static string? Capture(string program, string arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true });
            if (process is null)
                return null;
            var text = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            return process.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
