using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// An X server of one child's own (Xvfb, which reports with -displayfd when it accepts clients): on a shared
/// display another window can take the focus, and the game pauses on focus loss.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    // Xvfb left to pick with -displayfd takes the lowest free number and writes no lock file, as other test
    // runs on the machine do: two starting at once can take the same number and cut each other's clients off.
    // A random number far above those, not in use, is this run's own.
    private const int FirstNumber = 2000;
    private const int LastNumber = 30000;
    private const int Attempts = 5;
    private const int SignalTerminate = 15;

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);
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
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var number = Random.Shared.Next(FirstNumber, LastNumber);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
                continue;
            if (Start(program, number) is { } server)
                return new VirtualDisplay(server, ":" + number);
        }
        throw new InvalidOperationException($"Xvfb did not come up on any of {Attempts} free display numbers");
    }

    // The server once it accepts clients on the display; null when it did not.
    private static Process? Start(string program, int number)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Descriptor 1 is the pipe read below: Xvfb writes the display number there once it accepts clients.
        // An X server resets itself when its last client leaves, refusing connections meanwhile: the game's own
        // check of the display is such a client, and its window would then find the display gone (-noreset).
        foreach (var arg in new[] { ":" + number, "-displayfd", "1", "-noreset", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(arg);
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(StartLimit) && int.TryParse(line.Result?.Trim(), out var reported) && reported == number)
            return server;
        Stop(server);
        return null;
    }

    public void Dispose() => Stop(_server);

    // Asked to stop, Xvfb removes its socket file; killed outright, it leaves one behind for every run.
    private static void Stop(Process server)
    {
        if (!server.HasExited && (Terminate(server.Id, SignalTerminate) != 0 || !server.WaitForExit(StopLimit)))
            server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Terminate(int processId, int signal);

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
