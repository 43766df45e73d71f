using Garnish.Engine.Platform;

namespace Garnish.Engine.Animation;

/// <summary>Anything with a tint colour that tweens and animator tracks can change; its alpha is the colour's alpha.</summary>
public interface IHasColor : IHasAlpha
{
    /// <summary>The tint, alpha included.</summary>
    Color32 Color { get; set; }
}
