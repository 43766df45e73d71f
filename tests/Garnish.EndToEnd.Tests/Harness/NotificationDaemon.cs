using System.Diagnostics;
using System.Text.Json;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// A real notification daemon (dunst) on the test's own bus and display; what it was sent is read back from
/// it with dunstctl: shown notifications are closed into its history, and the history is listed.
/// </summary>
public sealed class NotificationDaemon : IDisposable
{
    private readonly Process _dunst;
    private readonly string _busAddress;
    private readonly string _config;

    private NotificationDaemon(Process dunst, string busAddress, string config)
    {
        _dunst = dunst;
        _busAddress = busAddress;
        _config = config;
    }

    public static NotificationDaemon Start(SessionBus bus, string display)
    {
        var config = Path.Combine(Path.GetTempPath(), $"garnish-dunstrc-{Guid.NewGuid():N}");
        // No idle hold-back: a notification follows its own expiry on a display nobody touches.
        File.WriteAllText(config, "[global]\n    idle_threshold = 0\n    follow = none\n");
        var info = new ProcessStartInfo("dunst") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-config");
        info.ArgumentList.Add(config);
        info.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        info.Environment["DISPLAY"] = display;
        var dunst = Process.Start(info) ?? throw new InvalidOperationException("dunst did not start");
        dunst.OutputDataReceived += (_, _) => { };
        dunst.ErrorDataReceived += (_, _) => { };
        dunst.BeginOutputReadLine();
        dunst.BeginErrorReadLine();
        var daemon = new NotificationDaemon(dunst, bus.Address, config);
        // It owns the notification service's name once it answers.
        for (var i = 0; i < 50 && daemon.Control("count") is null; i++)
            Thread.Sleep(100);
        return daemon;
    }

    /// <summary>Closes what is shown, so that it joins the history, and returns the history: (application, summary, body, category).</summary>
    public List<(string App, string Summary, string Body, string Category)> CloseAllAndReadHistory()
    {
        Control("close-all");
        Thread.Sleep(300);
        var json = Control("history") ?? throw new InvalidOperationException("dunstctl history gave nothing");
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("data")[0].EnumerateArray()
            .Select(n => (Field(n, "appname"), Field(n, "summary"), Field(n, "body"), Field(n, "category")))
            .ToList();
    }

    private static string Field(JsonElement notification, string name) =>
        notification.TryGetProperty(name, out var value) ? value.GetProperty("data").GetString() ?? "" : "";

    private string? Control(string command)
    {
        var info = new ProcessStartInfo("dunstctl", command) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DBUS_SESSION_BUS_ADDRESS"] = _busAddress;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(5000);
        return process.ExitCode == 0 ? output : null;
    }

    public void Dispose()
    {
        if (!_dunst.HasExited) _dunst.Kill();
        _dunst.WaitForExit();
        _dunst.Dispose();
        File.Delete(_config);
    }
}
