/*
 * Starts dbus-daemon as a child process, takes the bus address from the first line it prints, and
 * kills the process on Dispose.
 */
using System.Diagnostics;

namespace Garnish.Client.Tests.Notifications;

/// <summary>A D-Bus session bus of the test's own (dbus-daemon); null where dbus-daemon is not installed.</summary>
internal sealed class TestSessionBus : IDisposable
{
    private readonly Process _daemon;

    private TestSessionBus(Process daemon, string address)
    {
        _daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    public static TestSessionBus? TryStart()
    {
        Process? daemon;
        try
        {
            var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With --nofork the daemon stays the very process started here, so Kill and
            // WaitForExit reach it; --print-address=1 sends the address to the redirected standard
            // output.
            foreach (var arg in new[] { "--session", "--nofork", "--print-address=1" }) info.ArgumentList.Add(arg);
            daemon = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be found or started.
            return null;
        }
        if (daemon is null) return null;
        var line = daemon.StandardOutput.ReadLineAsync();
        // A daemon silent for 10 seconds, or one that closes its output without an address, is
        // killed so it does not outlive the attempt.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            daemon.Kill();
            return null;
        }
        return new TestSessionBus(daemon, line.Result.Trim());
    }

    public void Dispose()
    {
        if (!_daemon.HasExited) _daemon.Kill();
        _daemon.WaitForExit();
        _daemon.Dispose();
    }
}
