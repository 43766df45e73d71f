using Garnish.Engine.Platform;

namespace Garnish.Engine.Animation;

/// <summary>Anything that can be blended towards a flash colour for a highlight: sprites, and what drives theirs.</summary>
public interface IHasFlash
{
    /// <summary>0 = none, 1 = a silhouette in <see cref="FlashColor"/>.</summary>
    float FlashAmount { get; set; }

    /// <summary>The colour the flash blends towards (white unless set).</summary>
    Color32 FlashColor { get; set; }
}
