namespace Garnish.Engine.Animation;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>From the start value again.</summary>
    Restart,
    /// <summary>Backwards, then forwards again, and so on.</summary>
    Yoyo,
}
