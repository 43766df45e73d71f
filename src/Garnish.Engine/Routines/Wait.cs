namespace Garnish.Engine.Routines;

/// <summary>
/// What a routine can yield. Yielding null waits one frame; yielding another enumerator runs it nested;
/// yielding a <see cref="Routine"/> waits for it to finish.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume at the next frame's routine step.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume at the end of this frame, after the engine's updates.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume once this many seconds of frame time have passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume at the first frame where <paramref name="condition"/> holds (tested each frame).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Resume at the first frame where <paramref name="condition"/> no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class SecondsWait(float seconds) : Wait { public float Remaining = seconds; }
    internal sealed class UntilWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
}
