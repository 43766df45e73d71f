/*
 * Runs a private dbus-daemon as a child process: Start launches it and waits for the address it
 * prints, and Dispose kills it, which ends the bus for its clients.
 */
using System.Diagnostics;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>A D-Bus session bus of the test's own (dbus-daemon), so no other session on the machine is touched.</summary>
public sealed class SessionBus : IDisposable
{
    private readonly Process _daemon;

    private SessionBus(Process daemon, string address)
    {
        _daemon = daemon;
        Address = address;
    }

    /// <summary>The value for DBUS_SESSION_BUS_ADDRESS.</summary>
    public string Address { get; }

    public static SessionBus Start()
    {
        var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With --nofork the daemon stays the process started here, so killing that process ends
        // the bus; descriptor 1 is the redirected output read below.
        foreach (var arg in new[] { "--session", "--nofork", "--print-address=1" })
            info.ArgumentList.Add(arg);
        var daemon = Process.Start(info) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // Discarding the error lines keeps their pipe drained; a full one would block the daemon.
        daemon.ErrorDataReceived += (_, _) => { };
        daemon.BeginErrorReadLine();
        var line = daemon.StandardOutput.ReadLineAsync();
        // The line is null when the daemon exits without printing.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            daemon.Kill();
            throw new InvalidOperationException("dbus-daemon printed no address");
        }
        return new SessionBus(daemon, line.Result.Trim());
    }

    public void Dispose()
    {
        if (!_daemon.HasExited) _daemon.Kill();
        _daemon.WaitForExit();
        _daemon.Dispose();
    }
}
