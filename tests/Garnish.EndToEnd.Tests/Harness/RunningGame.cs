using System.Diagnostics;
using System.Text;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// A game process running on a display of its own while the test acts on the desktop around it: it can take
/// the keyboard focus away from the window (the game pauses, as when minimised) and give it back.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private const string WindowTitle = "^Garnish$";

    private readonly Process _process;
    private readonly VirtualDisplay _display;
    private readonly StringBuilder _output = new();

    private RunningGame(Process process, VirtualDisplay display)
    {
        _process = process;
        _display = display;
    }

    public string Display => _display.Name;

    public bool HasExited => _process.HasExited;

    public static RunningGame Start(ProcessStartInfo info)
    {
        var display = VirtualDisplay.TryStart() ?? throw new InvalidOperationException("Xvfb is not installed");
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.Environment["DISPLAY"] = display.Name;
        var process = new Process { StartInfo = info };
        var game = new RunningGame(process, display);
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (game._output) game._output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (game._output) game._output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Waits until the game's log file holds <paramref name="text"/>; false when the time is up or the game ended.</summary>
    public bool WaitForLog(string logPath, string text, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            if (File.Exists(logPath) && ReadShared(logPath).Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(200);
        }
        return File.Exists(logPath) && ReadShared(logPath).Contains(text, StringComparison.Ordinal);
    }

    /// <summary>Gives the keyboard focus to the screen's root window, away from the game.</summary>
    public void Unfocus() => XDoTool("windowfocus", RootWindow());

    /// <summary>Gives the keyboard focus back to the game's window.</summary>
    public void Focus() => XDoTool("search", "--name", WindowTitle, "windowfocus");

    public ChildResult WaitForExit(TimeSpan limit)
    {
        var finished = _process.WaitForExit(limit);
        if (!finished) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        lock (_output) return new ChildResult(finished ? _process.ExitCode : -1, _output.ToString(), "", !finished);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _display.Dispose();
    }

    private string RootWindow() => XDoTool("search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();

    private string XDoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment["DISPLAY"] = _display.Name;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(5000);
        return output;
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
