using System.Diagnostics;
using System.Text;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>What a finished child process left behind.</summary>
public sealed record ChildResult(int ExitCode, string Output, string Errors, bool TimedOut)
{
    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>
/// Starts a program on a display of its own (see <see cref="VirtualDisplay"/>; the current DISPLAY where Xvfb
/// is not installed), or on none, and the current sound server, waits for it with a timeout (killing it when
/// the time is up) and collects its output.
/// </summary>
public static class ChildProcess
{
    /// <summary>Runs this test assembly as a program with <paramref name="args"/> (see <see cref="ChildProgram"/>).</summary>
    public static ChildResult RunSelf(TimeSpan timeout, params string[] args) =>
        Run(SelfStartInfo(args), timeout);

    public static ProcessStartInfo SelfStartInfo(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost());
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        return info;
    }

    /// <summary>
    /// Runs <paramref name="info"/>. Without <paramref name="display"/> no display is started for it and its
    /// DISPLAY is what <paramref name="info"/> says; <paramref name="whileRunning"/>, given the display's name,
    /// runs once the program has started.
    /// </summary>
    public static ChildResult Run(ProcessStartInfo info, TimeSpan timeout, bool display = true, Action<string>? whileRunning = null)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        using var virtualDisplay = display ? VirtualDisplay.TryStart() : null;
        if (virtualDisplay is not null)
            info.Environment["DISPLAY"] = virtualDisplay.Name;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        whileRunning?.Invoke(info.Environment.TryGetValue("DISPLAY", out var name) ? name ?? "" : "");
        var finished = process.WaitForExit(timeout);
        if (!finished)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new ChildResult(finished ? process.ExitCode : -1, output.ToString(), errors.ToString(), !finished);
    }

    private static string DotnetHost()
    {
        // The SDK tells test runs which host started them; a plain PATH lookup covers the rest.
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            return fromSdk;
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
            return current;
        return "dotnet";
    }
}
