namespace Garnish.Engine.Loop;

/// <summary>Frame time as the game sees it: the delta of this frame, the total, and the frame number.</summary>
public sealed class FrameTime
{
    /// <summary>Longest delta a single frame may report, so a stall does not fast-forward the game.</summary>
    public const float MaxDelta = 0.25f;

    public float DeltaTime { get; private set; }
    public double TotalTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Real seconds since the world started, unaffected by the delta clamp.</summary>
    public double RealtimeSinceStartup => _clock.Elapsed.TotalSeconds;

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    internal void Advance(float delta)
    {
        DeltaTime = Math.Clamp(delta, 0f, MaxDelta);
        TotalTime += DeltaTime;
        FrameCount++;
    }
}
