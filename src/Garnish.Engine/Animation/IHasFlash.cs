namespace Garnish.Engine.Animation;

/// <summary>Anything that can be blended towards white for a selection flash: sprites.</summary>
public interface IHasFlash
{
    /// <summary>0 = none, 1 = a white silhouette.</summary>
    float FlashAmount { get; set; }
}
