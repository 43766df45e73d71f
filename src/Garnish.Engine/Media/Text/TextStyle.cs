using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Media.Text;

/// <summary>How a text is laid out and drawn. Sizes are in pixels of the target being drawn to.</summary>
public sealed record TextStyle
{
    /// <summary>The font; its glyphs are rasterised at the exact pixel size used.</summary>
    public required Font Font { get; init; }

    /// <summary>The font size in pixels (rounded to a whole pixel), unless <see cref="BestFit"/> picks it.</summary>
    public float Size { get; init; } = 32;

    /// <summary>The colour of the letters.</summary>
    public Color32 Color { get; init; } = Color32.White;

    /// <summary>Distance between baselines as a multiple of the face's line height.</summary>
    public float LineSpacing { get; init; } = 1;

    /// <summary>Whether lines wrap at the box's width (between words, inside a word only when it alone is too long).</summary>
    public bool Wrap { get; init; } = true;

    /// <summary>Placement of each line across the box.</summary>
    public HorizontalAlignment Horizontal { get; init; } = HorizontalAlignment.Left;

    /// <summary>Placement of the block of lines in the box.</summary>
    public VerticalAlignment Vertical { get; init; } = VerticalAlignment.Top;

    /// <summary>When set, the largest whole size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits the box is used.</summary>
    public bool BestFit { get; init; }

    /// <summary>The smallest size best fit may choose; it is used even when the text does not fit at it.</summary>
    public float MinSize { get; init; } = 10;

    /// <summary>The largest size best fit may choose.</summary>
    public float MaxSize { get; init; } = 64;

    /// <summary>What happens to lines below the box.</summary>
    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;

    /// <summary>A drop shadow drawn under the letters; transparent means none.</summary>
    public Color32 ShadowColor { get; init; } = Color32.Transparent;

    /// <summary>How far the shadow is moved, in pixels.</summary>
    public Vector2 ShadowOffset { get; init; } = new(2, 3);

    /// <summary>Width in pixels of an outline around the letters, for titles; 0 means none.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>The outline's colour.</summary>
    public Color32 OutlineColor { get; init; } = Color32.Black;

    /// <summary>
    /// True when <paramref name="other"/> differs at most in its colours, so a layout made for one draws the
    /// other as it is: a fade recolours a text every frame and must not lay it out again.
    /// </summary>
    public bool LaysOutLike(TextStyle other) =>
        Font == other.Font && Size == other.Size && LineSpacing == other.LineSpacing && Wrap == other.Wrap
        && Horizontal == other.Horizontal && Vertical == other.Vertical && BestFit == other.BestFit
        && MinSize == other.MinSize && MaxSize == other.MaxSize && Overflow == other.Overflow
        && ShadowOffset == other.ShadowOffset && OutlineWidth == other.OutlineWidth;
}
