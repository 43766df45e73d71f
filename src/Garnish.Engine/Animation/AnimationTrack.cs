using System.Numerics;

namespace Garnish.Engine.Animation;

/// <summary>
/// One change inside an animation clip: a property of the clip's object or of a named descendant
/// (<see cref="Path"/> like "Panel/Title"; empty = the object itself), from a value (or, without one,
/// from whatever the property holds when the clip starts) to a value, after a delay, over a duration.
/// Values use the components <see cref="TrackProperty"/> describes.
/// </summary>
public sealed record AnimationTrack(string Path, TrackProperty Property, Vector4? From, Vector4 To, float Duration, float Delay = 0, Ease Ease = Ease.Linear)
{
    /// <summary>Seconds from the clip's start to the track's end.</summary>
    public float End => Delay + Math.Max(0, Duration);

    /// <summary>Progress at <paramref name="time"/> seconds into the clip, eased; null before the delay is over.</summary>
    public float? ProgressAt(float time)
    {
        if (time < Delay) return null;
        if (Duration <= 0) return 1;
        return Easing.Evaluate(Ease, (time - Delay) / Duration);
    }
}
