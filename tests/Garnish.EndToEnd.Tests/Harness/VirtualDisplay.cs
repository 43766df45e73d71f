using System.Diagnostics;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// An X server of one child's own (Xvfb, which picks a free display number and reports it with -displayfd):
/// on a shared display another window can take the focus, and the game pauses on focus loss.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(15);
    private static readonly Lazy<string?> Program = new(() => FindOnPath("Xvfb"));

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    public static bool IsAvailable => Program.Value is not null;

    /// <summary>Starts a display; null when Xvfb is not installed. Throws when it is installed but does not come up.</summary>
    public static VirtualDisplay? TryStart()
    {
        if (Program.Value is not { } program)
            return null;
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Descriptor 1 is the pipe read below: Xvfb writes the display number there once it accepts clients.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(arg);
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartLimit) || !int.TryParse(line.Result?.Trim(), out var number))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb reported no display within {StartLimit.TotalSeconds} s");
        }
        return new VirtualDisplay(server, ":" + number);
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        if (!server.HasExited)
            server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
