namespace Garnish.Engine.Animation;

/// <summary>
/// Tweens on one time line: appended ones play one after another, joined ones together with the last
/// appended, inserted ones at a given time. Tweens added to a sequence leave the tween system and play
/// only as part of it; the sequence's own easing, loops and delay apply to the whole time line.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _entries = new();
    private float _end;
    private float _lastStart;

    // The time line itself runs evenly unless an ease is asked for; its parts carry their own eases.
    internal TweenSequence() : base(0, null) => SetEase(Ease.Linear);

    /// <inheritdoc />
    public override float Duration => _end;

    /// <summary>Adds <paramref name="tween"/> after everything so far.</summary>
    public TweenSequence Append(Tween tween) => Insert(_end, tween);

    /// <summary>Adds <paramref name="tween"/> to start with the last appended or inserted tween.</summary>
    public TweenSequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public TweenSequence Insert(float time, Tween tween)
    {
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("An endless tween cannot be part of a sequence: the sequence would never end", nameof(tween));
        if (tween.InSequence) throw new ArgumentException("The tween is already part of a sequence", nameof(tween));
        tween.System?.Detach(tween);
        tween.InSequence = true;
        var start = Math.Max(0, time);
        _entries.Add((start, tween));
        _lastStart = start;
        _end = Math.Max(_end, start + tween.TotalDuration);
        return this;
    }

    /// <summary>Adds a pause after everything so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        _lastStart = _end;
        _end += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Adds a callback run when the time line reaches the end of everything so far.</summary>
    public TweenSequence AppendCallback(Action callback) => Append(new CallbackTween(callback));

    /// <inheritdoc />
    protected override void Begin() { }

    /// <inheritdoc />
    protected override void OnLoopStarted(int loop)
    {
        if (loop == 0) return;
        foreach (var (_, tween) in _entries) tween.Rewind();
    }

    /// <inheritdoc />
    protected override void Apply(float eased)
    {
        var time = eased * _end;
        foreach (var (start, tween) in _entries)
        {
            // A tween not reached yet is left alone, so it takes its start value only once the ones before it are done.
            if (time < start) continue;
            tween.GoTo(Math.Min(time - start, tween.TotalDuration));
        }
    }
}
