using System.Diagnostics;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Hosting;

/// <summary>
/// Milliseconds since the process started, for the timeline log lines ("Timeline: window open at 231 ms")
/// that show where start-up and shut-down spend their time.
/// </summary>
public static class ProcessClock
{
    /// <summary>Starts every line written by <see cref="Mark"/>.</summary>
    public const string Prefix = "Timeline: ";

    private static readonly DateTime ProcessStarted = ReadProcessStart();

    /// <summary>Time since the operating system started this process.</summary>
    public static TimeSpan SinceProcessStart => DateTime.UtcNow - ProcessStarted;

    /// <summary>Logs "Timeline: <paramref name="milestone"/> at N ms".</summary>
    public static void Mark(string milestone) =>
        Log.Info($"{Prefix}{milestone} at {SinceProcessStart.TotalMilliseconds:F0} ms");

    private static DateTime ReadProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    }
}
