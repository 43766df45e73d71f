namespace Garnish.Engine.Animation;

/// <summary>Anything with an opacity that tweens and animator tracks can fade: sprites, UI graphics, canvas groups.</summary>
public interface IHasAlpha
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
