using Garnish.Engine.Raylib;

namespace Garnish.Engine.Bench;

/// <summary>
/// What cases share: one window (vsync off, 540 x 960), the list-of-pictures scene, how many frames to
/// measure and the game builds to run. The window opens when a case first asks for it.
/// </summary>
public sealed class BenchContext : IDisposable
{
    private RaylibWindowHost? _host;
    private QuadScene? _scene;
    private readonly string? _baselineGame;
    private IReadOnlyList<GameBuild>? _builds;

    public BenchContext(int warmupFrames, int measuredFrames, int items, string? baselineGame = null)
    {
        WarmupFrames = warmupFrames;
        MeasuredFrames = measuredFrames;
        Items = items;
        _baselineGame = baselineGame;
    }

    /// <summary>The game builds the game cases run, this checkout's first; their runs alternate.</summary>
    public IReadOnlyList<GameBuild> Builds => _builds ??= _baselineGame is null
        ? [new GameBuild(GameProcess.OwnBuild, "")]
        : [new GameBuild(GameProcess.OwnBuild, ""), new GameBuild(Path.GetFullPath(_baselineGame), GameBuild.BaselineSuffix)];

    public int WarmupFrames { get; }
    public int MeasuredFrames { get; }

    /// <summary>List items in the scene; each is three textured quads.</summary>
    public int Items { get; }

    public RaylibWindowHost Host => _host ??= new RaylibWindowHost(Path.GetTempPath(), vsync: false);

    public QuadScene Scene => _scene ??= new QuadScene(Host.Graphics, Items);

    /// <summary>
    /// Runs <paramref name="frame"/> for the warm-up and then the measured frames; returns each measured
    /// frame's wall time and what the measured frames cost besides.
    /// </summary>
    public (double[] SamplesMs, FrameCosts Costs) TimeFrames(Action frame)
    {
        for (var i = 0; i < WarmupFrames; i++)
            frame();
        var samples = new double[MeasuredFrames];
        var probe = FrameCosts.Start();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            frame();
            samples[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return (samples, probe.Stop(MeasuredFrames));
    }

    /// <summary>The content the client build produced (the builder's output under .cache/content).</summary>
    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Garnish.sln")))
                return Path.Combine(dir.FullName, ".cache", "content");
        throw new InvalidOperationException("Cannot find the repository root: build the client first");
    }

    public void Dispose() => _host?.Dispose();
}
