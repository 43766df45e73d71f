using System.Numerics;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Animation;

/// <summary>
/// A change of one value over time, with easing, a delay, loops and a completion callback. The factory
/// methods (<see cref="Move"/>, <see cref="Scale(Transform, Vector2, float)"/>, <see cref="Rotate"/>,
/// <see cref="Fade"/>, <see cref="Colour"/>, <see cref="Value"/>, <see cref="Sequence"/>) start the tween
/// at once in the world's <see cref="TweenSystem"/>; the settings can be chained right after creation.
/// A tween takes its start value when its delay is over, so chained tweens follow on from each other.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private bool _begun;
    private int _loop = -1;

    /// <summary>A tween of one loop lasting <paramref name="duration"/> seconds (negative counts as zero).</summary>
    protected Tween(float duration, object? target)
    {
        Duration = Math.Max(0, duration);
        Target = target;
    }

    /// <summary>Seconds of one loop.</summary>
    public virtual float Duration { get; }

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>The easing of each loop (out-quad unless set).</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; −1 loops until killed.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How each further loop starts.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>What the tween changes (a transform, a graphic), for killing by target.</summary>
    public object? Target { get; }

    /// <summary>A name for killing a group of tweens together.</summary>
    public string? Id { get; private set; }

    /// <summary>Seconds since the tween was created, its delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True once the end was reached (the completion callback has run).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once killed; a killed tween changes nothing more.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal TweenSystem? System { get; set; }
    internal bool InSequence { get; set; }

    /// <summary>Sets the easing.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        ThrowIfInSequence();
        Delay = Math.Max(0, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1 = until killed), restarting or going back and forth.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        ThrowIfInSequence();
        if (loops is 0 or < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are −1 (endless) or at least 1");
        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Names the tween for <see cref="TweenSystem.KillById"/>.</summary>
    public Tween SetId(string id)
    {
        Id = id;
        return this;
    }

    /// <summary>Adds a callback run once when the tween reaches its end (not when killed without completing).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete) GoTo(Loops < 0 ? Delay + Duration : TotalDuration, forceEnd: true);
        IsKilled = true;
    }

    /// <summary>Reads the values the tween starts from (called once, when its delay is over).</summary>
    protected abstract void Begin();

    /// <summary>Applies the eased progress (0 = start, 1 = end; back and elastic eases go beyond).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Called when a new loop starts, with its index.</summary>
    protected virtual void OnLoopStarted(int loop) { }

    /// <summary>False once the target is destroyed; the tween then dies quietly.</summary>
    protected virtual bool IsTargetAlive => Target switch
    {
        Transform t => !t.GameObject.IsDestroyed,
        Component c => !c.IsDestroyed,
        _ => true,
    };

    /// <summary>Moves time forward; true when the tween is over and should be dropped.</summary>
    internal bool Advance(float deltaTime)
    {
        if (IsKilled || IsComplete) return true;
        if (!IsTargetAlive)
        {
            IsKilled = true;
            return true;
        }
        GoTo(Elapsed + deltaTime);
        return IsKilled || IsComplete;
    }

    /// <summary>Shows the tween as it is <paramref name="time"/> seconds after its creation.</summary>
    internal void GoTo(float time, bool forceEnd = false)
    {
        if (IsKilled || !IsTargetAlive) return;
        Elapsed = time;
        if (time < Delay && !_begun) return;
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        var t = Math.Max(0, time - Delay);
        int loop;
        float progress;
        var done = forceEnd;
        if (Duration <= 0 || (Loops >= 0 && t >= Duration * Loops) || forceEnd)
        {
            done = true;
            loop = Loops < 0 ? 0 : Loops - 1;
            progress = 1;
        }
        else
        {
            loop = (int)(t / Duration);
            progress = (t - loop * Duration) / Duration;
        }
        if (loop != _loop)
        {
            // Finish the loop being left, so whatever sits at its very end (a sequence's callback) happens.
            if (_loop >= 0 && loop > _loop)
                Apply(Easing.Evaluate(Ease, LoopType == LoopType.Yoyo && _loop % 2 == 1 ? 0 : 1));
            _loop = loop;
            OnLoopStarted(loop);
        }
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) progress = 1 - progress;
        Apply(Easing.Evaluate(Ease, progress));
        if (done && !IsComplete)
        {
            IsComplete = true;
            _onComplete?.Invoke();
        }
    }

    /// <summary>Lets a sequence play this tween again in its next loop.</summary>
    internal void Rewind()
    {
        IsComplete = false;
        _loop = -1;
    }

    private void ThrowIfInSequence()
    {
        if (InSequence) throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence");
    }

    // ---- factories ----

    /// <summary>Moves a transform's local position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform transform, Vector2 to, float duration) =>
        Start(transform.GameObject.World, new PropertyTween<Vector2>(transform, duration,
            () => transform.LocalPosition, v => transform.LocalPosition = v, to, Vector2.Lerp));

    /// <summary>Scales a transform's local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform transform, Vector2 to, float duration) =>
        Start(transform.GameObject.World, new PropertyTween<Vector2>(transform, duration,
            () => transform.LocalScale, v => transform.LocalScale = v, to, Vector2.Lerp));

    /// <summary>Scales a transform uniformly to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector2(to), duration);

    /// <summary>Turns a transform's local rotation to <paramref name="to"/> degrees (the long way when asked: 0 to 720 spins twice).</summary>
    public static Tween Rotate(Transform transform, float to, float duration) =>
        Start(transform.GameObject.World, new PropertyTween<float>(transform, duration,
            () => transform.LocalRotation, v => transform.LocalRotation = v, to, Lerp));

    /// <summary>Fades anything with an alpha to <paramref name="to"/> (0..1).</summary>
    public static Tween Fade(IHasAlpha target, float to, float duration) =>
        Start(WorldOf(target), new PropertyTween<float>(target, duration, () => target.Alpha, v => target.Alpha = v, to, Lerp));

    /// <summary>Changes anything with a colour to <paramref name="to"/>, alpha included.</summary>
    public static Tween Colour(IHasColor target, Color32 to, float duration) =>
        Start(WorldOf(target), new PropertyTween<Color32>(target, duration, () => target.Color, v => target.Color = v, to, LerpColour));

    /// <summary>Counts a value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onUpdate"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate) =>
        Start(CurrentWorld(), new PropertyTween<float>(null, duration, () => from, onUpdate, to, Lerp));

    /// <summary>An empty sequence to append tweens to; it plays them on the time line it builds.</summary>
    public static TweenSequence Sequence()
    {
        var sequence = new TweenSequence();
        Start(CurrentWorld(), sequence);
        return sequence;
    }

    /// <summary>Linear interpolation without clamping, so overshooting eases overshoot the value too.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Channel-wise interpolation, clamped to the byte range.</summary>
    public static Color32 LerpColour(Color32 a, Color32 b, float t)
    {
        static byte Channel(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new Color32(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));
    }

    private static T Start<T>(World world, T tween) where T : Tween
    {
        TweenSystem.For(world).Add(tween);
        return tween;
    }

    private static World WorldOf(object target) =>
        target is Component c ? c.GameObject.World : CurrentWorld();

    private static World CurrentWorld() =>
        World.Current ?? throw new InvalidOperationException("No world is running on this thread");
}
