using System.Collections.Concurrent;
using System.Diagnostics;

namespace Garnish.Server.Tests.Support;

/// <summary>
/// The server as an operator starts it: "dotnet Garnish.Server.dll" in a working folder of its own, with a
/// per-user data folder of its own (XDG_DATA_HOME and HOME point into the test's folder).
/// </summary>
public sealed class StandaloneProcess : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly BlockingCollection<string> lines = [];
    private readonly List<string> seen = [];

    private StandaloneProcess(Process process, string folder)
    {
        this.process = process;
        Folder = folder;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The test's folder: "work" is the working folder, "xdg" the per-user data home.</summary>
    public string Folder { get; }
    public string DataHome => Path.Combine(Folder, "xdg");
    public string WorkingFolder => Path.Combine(Folder, "work");

    /// <summary>Every line the server wrote so far, standard output and error together.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (seen)
                return [.. seen];
        }
    }

    public static StandaloneProcess Start(params string[] arguments) => StartWithInput(null, arguments);

    /// <summary>Starts the server with <paramref name="input"/> (when given) on its standard input, then closed, as
    /// a script pipes a password into a command.</summary>
    public static StandaloneProcess StartWithInput(string? input, params string[] arguments)
    {
        var folder = Directory.CreateTempSubdirectory("garnish-standalone-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "work"));
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.Combine(folder, "work"),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = input is not null,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Garnish.Server.dll"));
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "xdg");
        start.Environment["HOME"] = folder;
        start.Environment.Remove("ASPNETCORE_URLS");
        var process = Process.Start(start)!;
        if (input is not null)
        {
            process.StandardInput.Write(input);
            process.StandardInput.Close();
        }
        return new StandaloneProcess(process, folder);
    }

    /// <summary>The address of the server once its log says it listens.</summary>
    public string WaitUntilListening()
    {
        var line = NextLine(l => l.Contains("Garnish server listening on ", StringComparison.Ordinal));
        var from = line.IndexOf("http://", StringComparison.Ordinal);
        return line[from..line.IndexOf(' ', from)];
    }

    /// <summary>The exit code, once the process ended by itself.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Patience), "the server did not end by itself");
        process.WaitForExit();
        return process.ExitCode;
    }

    public ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left to the temp folder's own clean-up.
        }
        return ValueTask.CompletedTask;
    }

    private string NextLine(Func<string, bool> wanted)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (lines.TryTake(out var line, deadline - DateTime.UtcNow > TimeSpan.Zero ? deadline - DateTime.UtcNow : TimeSpan.Zero))
        {
            if (wanted(line))
                return line;
        }
        throw new TimeoutException("the server never wrote the line awaited; it wrote:\n" + string.Join('\n', Lines));
    }

    private void Add(string? line)
    {
        if (line is null)
            return;
        lock (seen)
            seen.Add(line);
        lines.Add(line);
    }
}
