using System.Runtime.InteropServices;
using SkiaSharp;

namespace Garnish.Engine.Media.Text;

/// <summary>
/// A font at one exact pixel size: its line metrics and its glyphs, rasterised into the atlas the
/// first time each is asked for. Get faces from <see cref="GlyphAtlas.GetFace"/>.
/// </summary>
public sealed class FontFace : IDisposable
{
    private const int Padding = 1;
    private const int AsciiCount = 128;

    private readonly GlyphAtlas _atlas;
    private readonly SKFont _skFont;
    private readonly SKPaint _paint = new() { IsAntialias = true, Color = SKColors.White };
    private readonly Glyph[] _ascii = new Glyph[AsciiCount];
    private readonly bool[] _asciiKnown = new bool[AsciiCount];
    private readonly Dictionary<int, Glyph> _others = new();
    private readonly ushort[] _glyphIds = new ushort[1];
    private readonly SKRect[] _bounds = new SKRect[1];
    private readonly float[] _widths = new float[1];

    internal FontFace(GlyphAtlas atlas, Font font, int pixelSize)
    {
        _atlas = atlas;
        Font = font;
        PixelSize = pixelSize;
        _skFont = new SKFont(font.Typeface, pixelSize)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Subpixel = false,
        };
        var metrics = _skFont.Metrics;
        Ascent = MathF.Ceiling(-metrics.Ascent);
        Descent = MathF.Ceiling(metrics.Descent);
        LineHeight = Ascent + Descent + MathF.Max(0, MathF.Round(metrics.Leading));
        if (LineHeight <= 0)
        {
            // A face with no metrics (the empty default face) still needs lines to stack.
            Ascent = MathF.Ceiling(pixelSize * 0.8f);
            Descent = pixelSize - Ascent;
            LineHeight = pixelSize;
        }
    }

    /// <summary>The font this face draws.</summary>
    public Font Font { get; }

    /// <summary>The size in pixels the glyphs are rasterised at.</summary>
    public int PixelSize { get; }

    /// <summary>Pixels from the top of a line to its baseline.</summary>
    public float Ascent { get; }

    /// <summary>Pixels from the baseline to the bottom of a line.</summary>
    public float Descent { get; }

    /// <summary>The distance between baselines of two lines at a line spacing of 1.</summary>
    public float LineHeight { get; }

    /// <summary>
    /// The glyph for a Unicode code point, rasterising it on first use. A code point the font lacks
    /// gives the font's missing-glyph box.
    /// </summary>
    public Glyph GetGlyph(int codepoint)
    {
        if ((uint)codepoint < AsciiCount)
        {
            if (!_asciiKnown[codepoint])
            {
                _ascii[codepoint] = Rasterise(codepoint);
                _asciiKnown[codepoint] = true;
            }
            return _ascii[codepoint];
        }
        if (!_others.TryGetValue(codepoint, out var glyph))
        {
            glyph = Rasterise(codepoint);
            _others[codepoint] = glyph;
        }
        return glyph;
    }

    private Glyph Rasterise(int codepoint)
    {
        if (Font.Typeface.GlyphCount == 0)
            return PlaceholderBox(codepoint);
        _glyphIds[0] = _skFont.GetGlyph(codepoint);
        _skFont.GetGlyphWidths(_glyphIds, _widths, _bounds);
        var advance = MathF.Round(_widths[0]);
        var bounds = _bounds[0];
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return new Glyph(advance, 0, 0, 0, default);
        var left = (int)MathF.Floor(bounds.Left) - Padding;
        var top = (int)MathF.Floor(bounds.Top) - Padding;
        var width = (int)MathF.Ceiling(bounds.Right) + Padding - left;
        var height = (int)MathF.Ceiling(bounds.Bottom) + Padding - top;
        var info = new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var blob = SKTextBlob.Create(MemoryMarshal.AsBytes(_glyphIds.AsSpan()), SKTextEncoding.GlyphId, _skFont, default);
            if (blob is not null)
                canvas.DrawText(blob, -left, -top, _paint);
        }
        var (page, source) = _atlas.Place(width, height, bitmap.GetPixelSpan(), bitmap.RowBytes);
        return new Glyph(advance, left, top, page, source);
    }

    // A face without glyphs (no font could be loaded) draws hollow boxes, so text stays visible and
    // the missing font is noticed instead of the text silently vanishing.
    private Glyph PlaceholderBox(int codepoint)
    {
        var advance = MathF.Round(PixelSize * 0.6f);
        if (codepoint == ' ' || char.IsWhiteSpace((char)Math.Min(codepoint, char.MaxValue)))
            return new Glyph(advance, 0, 0, 0, default);
        var width = Math.Max(3, (int)advance - 2);
        var height = Math.Max(3, (int)MathF.Round(PixelSize * 0.7f));
        var stroke = Math.Max(1, PixelSize / 12);
        var alpha = new byte[width * height];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            if (x < stroke || y < stroke || x >= width - stroke || y >= height - stroke)
                alpha[y * width + x] = 255;
        var (page, source) = _atlas.Place(width, height, alpha, width);
        return new Glyph(advance, 1, -height, page, source);
    }

    /// <summary>Releases the rasteriser's font object; glyphs already in the atlas stay.</summary>
    public void Dispose()
    {
        _skFont.Dispose();
        _paint.Dispose();
    }
}
