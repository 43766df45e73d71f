using Garnish.Engine.Platform;

namespace Garnish.Engine.Media.Text;

/// <summary>
/// One rasterised glyph of a face: how far it moves the pen, where its bitmap sits relative to the pen
/// on the baseline (offsets in pixels, Y down, so a letter's top has a negative offset), and where the
/// bitmap lies in the atlas (page and source rectangle). Blank glyphs such as spaces have no bitmap.
/// </summary>
public readonly record struct Glyph(float Advance, float OffsetX, float OffsetY, int Page, RectF Source)
{
    /// <summary>True when the glyph draws something.</summary>
    public bool HasBitmap => Source.Width > 0 && Source.Height > 0;
}
