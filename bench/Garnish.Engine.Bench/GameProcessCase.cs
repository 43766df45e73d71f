using System.Diagnostics;
using Garnish.Engine.Hosting;

namespace Garnish.Engine.Bench;

/// <summary>
/// The real game started as a player starts it (<c>dotnet Garnish.dll --frames 1</c>, a fresh data folder,
/// the built-in server), timed from starting the process to the game loop's log line for its first
/// presented frame, or to the process's exit.
/// </summary>
public abstract class GameProcessCase : IBenchCase
{
    private const int Runs = 7;
    private static readonly string FirstFrameLine = ProcessClock.Prefix + GameLoop.FirstFramePresented;

    public abstract string Name { get; }

    protected abstract string What { get; }

    /// <summary>Picks this case's figure out of one run.</summary>
    protected abstract double Measure(GameRun run);

    public BenchResult Run(BenchContext context)
    {
        var game = GameDll();
        var samples = new List<double>();
        for (var i = 0; i < Runs; i++)
            samples.Add(Measure(RunOnce(game)));
        return new BenchResult(Name, $"{What}, {Runs} runs", samples);
    }

    protected readonly record struct GameRun(double FirstFrameMs, double ExitMs);

    private static GameRun RunOnce(string game)
    {
        var data = Directory.CreateTempSubdirectory("garnish-bench-game-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var argument in new[] { game, "--frames", "1", "--data-dir", data })
                info.ArgumentList.Add(argument);
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            double? firstFrame = null;
            for (var line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
                if (firstFrame is null && line.Contains(FirstFrameLine, StringComparison.Ordinal))
                    firstFrame = clock.Elapsed.TotalMilliseconds;
            process.WaitForExit();
            var exit = clock.Elapsed.TotalMilliseconds;
            if (process.ExitCode != 0 || firstFrame is null)
                throw new InvalidOperationException($"The game exited with {process.ExitCode} {(firstFrame is null ? "without presenting a frame" : "after its first frame")}");
            return new GameRun(firstFrame.Value, exit);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The client's own build output, of the bench's configuration: the content bundles are copied only there.
    private static string GameDll()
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

/// <summary>Process start to the game's first presented frame.</summary>
public sealed class GameStartToFirstFrameCase : GameProcessCase
{
    public override string Name => "game-start-to-first-frame";
    protected override string What => "game process start to its first presented frame";
    protected override double Measure(GameRun run) => run.FirstFrameMs;
}

/// <summary>Process start to exit with --frames 1: start-up, one frame and the whole shut-down.</summary>
public sealed class GameStartToExitCase : GameProcessCase
{
    public override string Name => "game-start-to-exit";
    protected override string What => "game process start to its exit after --frames 1";
    protected override double Measure(GameRun run) => run.ExitMs;
}
