namespace Garnish.Engine.Animation;

/// <summary>
/// A state of an animator: the clip it plays, whether the clip loops, and the event raised each time
/// the clip reaches its end (for example "OnOpenFinished" at the end of "Open").
/// </summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, bool Loop = false, string? EndEvent = null);
