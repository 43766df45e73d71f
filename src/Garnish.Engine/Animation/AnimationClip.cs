namespace Garnish.Engine.Animation;

/// <summary>A set of tracks played together; it lasts until its last track ends.</summary>
public sealed class AnimationClip(IReadOnlyList<AnimationTrack> tracks)
{
    /// <summary>The tracks, applied in order (a later track on the same property wins).</summary>
    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;

    /// <summary>Seconds until the last track ends.</summary>
    public float Length { get; } = tracks.Count == 0 ? 0 : tracks.Max(t => t.End);
}
