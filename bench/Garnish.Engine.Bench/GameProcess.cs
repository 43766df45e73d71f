using System.Diagnostics;

namespace Garnish.Engine.Bench;

/// <summary>
/// The real game as a player starts it (<c>dotnet Garnish.dll</c>, the built-in server), its output read
/// line by line and each line's arrival timed from the process start.
/// </summary>
public static class GameProcess
{
    /// <summary>One run: its exit code (null when it was stopped), when it ended, every output line and when it came.</summary>
    public sealed record Result(int? ExitCode, double EndMs, IReadOnlyList<(double Ms, string Line)> Lines)
    {
        /// <summary>When the first line containing <paramref name="text"/> came, or null.</summary>
        public double? FirstLine(string text) =>
            Lines.FirstOrDefault(l => l.Line.Contains(text, StringComparison.Ordinal)) is { Line: not null } found ? found.Ms : null;
    }

    /// <summary>This checkout's own build of the game, of the bench's configuration.</summary>
    public static string OwnBuild => _ownBuild ??= FindOwnBuild();

    private static string? _ownBuild;

    /// <summary>
    /// Runs <paramref name="game"/> (a Garnish.dll) on <paramref name="dataFolder"/> with <paramref name="arguments"/>;
    /// when <paramref name="stopAt"/> is given, the game is stopped as soon as a line containing it comes.
    /// </summary>
    public static Result Run(string game, string dataFolder, IEnumerable<string> arguments, string? stopAt)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { game, "--data-dir", dataFolder }.Concat(arguments))
            info.ArgumentList.Add(argument);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var lines = new List<(double, string)>();
        for (var line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
        {
            lines.Add((clock.Elapsed.TotalMilliseconds, line));
            if (stopAt is not null && line.Contains(stopAt, StringComparison.Ordinal))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return new Result(null, clock.Elapsed.TotalMilliseconds, lines);
            }
        }
        process.WaitForExit();
        return new Result(process.ExitCode, clock.Elapsed.TotalMilliseconds, lines);
    }

    // The client's own build output, of the bench's configuration: the content bundles are copied only there.
    private static string FindOwnBuild()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "src", "Garnish.Client", "bin", configuration, "net10.0", "Garnish.dll");
            if (File.Exists(Path.Combine(dir.FullName, "Garnish.sln")))
                return File.Exists(game) ? game : throw new InvalidOperationException($"{game} is missing: build the client in {configuration} first");
        }
        throw new InvalidOperationException("Cannot find the repository root");
    }
}
