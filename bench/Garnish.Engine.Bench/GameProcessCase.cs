using Garnish.Client.UI;
using Garnish.Engine.Hosting;

namespace Garnish.Engine.Bench;

/// <summary>
/// The real game started as a player starts it, on a fresh copy of a new or a returning player's data folder
/// and the built-in server, timed from starting the process to one of its timeline lines. With a baseline
/// build given (<c>--baseline-game</c>), its runs alternate with this build's and are reported beside them.
/// </summary>
public abstract class GameProcessCase : IBenchCase
{
    private const int Runs = 7;

    public abstract string Name { get; }

    public string? Baseline => StartToFirstFrameCase.CaseName;

    protected abstract string What { get; }

    protected virtual bool ReturningPlayer => false;

    /// <summary>The launch flags of a run.</summary>
    protected abstract string[] Arguments { get; }

    /// <summary>The line the run is timed to; null times it to the process's exit.</summary>
    protected abstract string? TimedLine { get; }

    /// <summary>True stops the game at <see cref="TimedLine"/> instead of letting it run out.</summary>
    protected virtual bool StopAtLine => false;

    public IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        var builds = context.Builds;
        var samples = builds.ToDictionary(b => b.Label, _ => new List<double>());
        for (var i = 0; i < Runs; i++)
            foreach (var build in builds)
                samples[build.Label].Add(RunOnce(build.Game));
        return builds.Select(b => new BenchResult(Name + b.Suffix, $"{What}, {Runs} runs{b.Note}", samples[b.Label])).ToList();
    }

    private double RunOnce(string game)
    {
        var data = GamePlayer.DataFolder(ReturningPlayer);
        try
        {
            var run = GameProcess.Run(game, data, Arguments, StopAtLine ? TimedLine : null);
            if (TimedLine is null)
                return run.ExitCode == 0 ? run.EndMs : throw new InvalidOperationException($"{game} exited with {run.ExitCode}");
            return run.FirstLine(TimedLine) ?? throw new InvalidOperationException($"{game} never logged '{TimedLine}' (exit code {run.ExitCode})");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    protected static string TimelineLine(string milestone) => ProcessClock.Prefix + milestone;
}

/// <summary>Process start to the game's first presented frame.</summary>
public sealed class GameStartToFirstFrameCase : GameProcessCase
{
    public override string Name => "game-start-to-first-frame";
    protected override string What => "game process start to its first presented frame";
    protected override string[] Arguments => ["--frames", "1"];
    protected override string? TimedLine => TimelineLine(GameLoop.FirstFramePresented);
}

/// <summary>Process start to exit with --frames 1: start-up, one frame and the whole shut-down.</summary>
public sealed class GameStartToExitCase : GameProcessCase
{
    public override string Name => "game-start-to-exit";
    protected override string What => "game process start to its exit after --frames 1";
    protected override string[] Arguments => ["--frames", "1"];
    protected override string? TimedLine => null;
}

/// <summary>Process start to the challenge list interactive (loading screen gone, the cards tappable), for a new player.</summary>
public sealed class GameStartToListNewPlayerCase : GameProcessCase
{
    public override string Name => "game-start-to-list-new";
    protected override string What => "game process start to the challenge list interactive, new player";
    protected override string[] Arguments => [];
    protected override string? TimedLine => TimelineLine(LoadingBar.ListInteractive);
    protected override bool StopAtLine => true;
}

/// <summary>Process start to the challenge list interactive, for a returning player past the tutorial.</summary>
public sealed class GameStartToListReturningPlayerCase : GameProcessCase
{
    public override string Name => "game-start-to-list-returning";
    protected override string What => "game process start to the challenge list interactive, returning player";
    protected override bool ReturningPlayer => true;
    protected override string[] Arguments => [];
    protected override string? TimedLine => TimelineLine(LoadingBar.ListInteractive);
    protected override bool StopAtLine => true;
}
