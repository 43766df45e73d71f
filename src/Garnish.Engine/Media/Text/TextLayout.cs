using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Media.Text;

/// <summary>
/// Lays a string out in a box for a style: wrapping, alignment, best fit, overflow and inline icons
/// (&lt;icon=N&gt;), then draws it as textured quads. One instance is meant to be reused by a text
/// component: its buffers are kept between layouts, so laying out again allocates nothing once the
/// glyphs are in the atlas.
/// </summary>
public sealed class TextLayout
{
    private const string IconTagStart = "<icon=";

    private readonly GlyphAtlas _atlas;
    private readonly List<Item> _items = new();
    private readonly List<Line> _lines = new();
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<InlineIcon> _icons = new();
    private TextStyle? _style;
    private bool _cutWord;

    /// <summary>A layout drawing glyphs from <paramref name="atlas"/>.</summary>
    public TextLayout(GlyphAtlas atlas) => _atlas = atlas;

    /// <summary>The glyphs placed by the last layout, relative to the box's top left.</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    /// <summary>The inline icons placed by the last layout, relative to the box's top left.</summary>
    public IReadOnlyList<InlineIcon> Icons => _icons;

    /// <summary>Number of lines laid out (after truncation).</summary>
    public int LineCount { get; private set; }

    /// <summary>The font size in pixels the last layout used (the best-fit choice when best fit is on).</summary>
    public int FontSize { get; private set; }

    /// <summary>The rectangle the laid-out lines cover, relative to the box's top left.</summary>
    public RectF Bounds { get; private set; }

    /// <summary>True when the last layout fits its box (no line wider, no block taller, nothing truncated, no word cut in two).</summary>
    public bool Fits { get; private set; }

    /// <summary>
    /// The size <paramref name="text"/> takes in <paramref name="style"/>, wrapped at
    /// <paramref name="maxWidth"/> when the style wraps (infinity for one line per line break).
    /// Best fit is not applied: the style's own size is measured.
    /// </summary>
    public Vector2 Measure(string text, TextStyle style, float maxWidth = float.PositiveInfinity)
    {
        LayoutAtSize(text, style, (int)MathF.Round(style.Size), maxWidth, float.PositiveInfinity);
        return new Vector2(Bounds.Width, Bounds.Height);
    }

    /// <summary>Lays <paramref name="text"/> out in a box of <paramref name="boxSize"/> pixels.</summary>
    public void Layout(string text, TextStyle style, Vector2 boxSize)
    {
        if (!style.BestFit)
        {
            LayoutAtSize(text, style, (int)MathF.Round(style.Size), boxSize.X, boxSize.Y);
            return;
        }
        var low = Math.Max(1, (int)MathF.Ceiling(style.MinSize));
        var high = Math.Max(low, (int)MathF.Floor(style.MaxSize));
        var best = low;
        // Taller text never fits where shorter did not, so a binary search over whole sizes finds the largest.
        while (low <= high)
        {
            var middle = (low + high) / 2;
            LayoutAtSize(text, style, middle, boxSize.X, boxSize.Y);
            if (Fits)
            {
                best = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        if (FontSize != best)
            LayoutAtSize(text, style, best, boxSize.X, boxSize.Y);
    }

    /// <summary>
    /// Draws the last layout with its box's top left at <paramref name="origin"/> (rounded to whole
    /// pixels so glyphs stay crisp). <paramref name="tint"/> multiplies every colour, for fades.
    /// Shadow and outline are drawn first, under the letters. Icons are left to the caller.
    /// </summary>
    public void Draw(IGraphicsDevice device, Vector2 origin, Color32 tint)
    {
        if (_style is null || _glyphs.Count == 0)
            return;
        origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        if (_style.ShadowColor.A > 0)
            DrawGlyphs(device, origin + _style.ShadowOffset, _style.ShadowColor.Multiply(tint));
        if (_style.OutlineWidth > 0 && _style.OutlineColor.A > 0)
        {
            var w = _style.OutlineWidth;
            var outline = _style.OutlineColor.Multiply(tint);
            // Eight offset copies make a cheap outline that reads well at title sizes.
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0)
                    DrawGlyphs(device, origin + new Vector2(dx * w, dy * w), outline);
        }
        DrawGlyphs(device, origin, _style.Color.Multiply(tint));
    }

    private void DrawGlyphs(IGraphicsDevice device, Vector2 origin, Color32 color)
    {
        var page = -1;
        var texture = default(TextureHandle);
        foreach (var glyph in _glyphs)
        {
            if (glyph.Page != page)
            {
                page = glyph.Page;
                texture = _atlas.GetPageTexture(page);
            }
            var d = glyph.Destination;
            var topLeft = new Vector2(origin.X + d.X, origin.Y + d.Y);
            device.DrawQuad(texture, glyph.Source, topLeft, topLeft + new Vector2(d.Width, 0), topLeft + new Vector2(d.Width, d.Height), topLeft + new Vector2(0, d.Height), color, 0);
        }
    }

    private void LayoutAtSize(string text, TextStyle style, int size, float boxWidth, float boxHeight)
    {
        _style = style;
        var face = _atlas.GetFace(style.Font, size);
        FontSize = face.PixelSize;
        ReadItems(text, face);
        var wrapWidth = style.Wrap && float.IsFinite(boxWidth) ? MathF.Max(boxWidth, 0) : float.PositiveInfinity;
        BreakLines(wrapWidth);
        Place(face, style, boxWidth, boxHeight);
    }

    private void ReadItems(string text, FontFace face)
    {
        _items.Clear();
        var iconSize = face.LineHeight;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r')
                continue;
            if (c == '\n')
            {
                _items.Add(new Item(ItemKind.LineBreak, 0, default, -1));
                continue;
            }
            if (c == '<' && TryReadIconTag(text, i, out var icon, out var end))
            {
                _items.Add(new Item(ItemKind.Icon, iconSize, default, icon));
                i = end;
                continue;
            }
            var codepoint = (int)c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codepoint = char.ConvertToUtf32(c, text[++i]);
            if (c == '\t')
                codepoint = ' ';
            var glyph = face.GetGlyph(codepoint);
            var kind = codepoint == ' ' || c == '\u3000' ? ItemKind.Space : ItemKind.Glyph;
            _items.Add(new Item(kind, glyph.Advance, glyph, -1));
        }
    }

    // Recognises <icon=N> with N a non-negative whole number; anything else is ordinary text.
    private static bool TryReadIconTag(string text, int start, out int icon, out int end)
    {
        icon = 0;
        end = start;
        if (string.CompareOrdinal(text, start, IconTagStart, 0, IconTagStart.Length) != 0)
            return false;
        var i = start + IconTagStart.Length;
        var digits = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i]) && digits < 9)
        {
            icon = icon * 10 + (text[i] - '0');
            i++;
            digits++;
        }
        if (digits == 0 || i >= text.Length || text[i] != '>')
            return false;
        end = i;
        return true;
    }

    private void BreakLines(float wrapWidth)
    {
        _lines.Clear();
        _cutWord = false;
        var start = 0;
        var x = 0f;
        var lastSpace = -1;
        var i = 0;
        while (i < _items.Count)
        {
            var item = _items[i];
            if (item.Kind == ItemKind.LineBreak)
            {
                _lines.Add(new Line(start, i));
                start = i + 1;
                x = 0;
                lastSpace = -1;
                i++;
                continue;
            }
            if (item.Kind == ItemKind.Space)
            {
                lastSpace = i;
                x += item.Advance;
                i++;
                continue;
            }
            if (x + item.Advance > wrapWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    _lines.Add(new Line(start, lastSpace));
                    start = lastSpace + 1;
                }
                else
                {
                    // One word wider than the box: break inside it.
                    _lines.Add(new Line(start, i));
                    start = i;
                    _cutWord = true;
                }
                lastSpace = -1;
                x = 0;
                for (var j = start; j < i; j++)
                    x += _items[j].Advance;
                continue;
            }
            x += item.Advance;
            i++;
        }
        _lines.Add(new Line(start, _items.Count));
    }

    private void Place(FontFace face, TextStyle style, float boxWidth, float boxHeight)
    {
        _glyphs.Clear();
        _icons.Clear();
        var lineStep = MathF.Round(face.LineHeight * MathF.Max(style.LineSpacing, 0));
        var lineCount = _lines.Count;
        var truncated = false;
        if (style.Overflow == TextOverflow.Truncate && float.IsFinite(boxHeight))
        {
            var fitting = lineStep > 0 ? (int)MathF.Floor((boxHeight - face.LineHeight) / lineStep) + 1 : lineCount;
            fitting = Math.Max(1, fitting);
            if (fitting < lineCount)
            {
                lineCount = fitting;
                truncated = true;
            }
        }
        LineCount = lineCount;
        var blockHeight = (lineCount - 1) * lineStep + face.LineHeight;
        var widest = 0f;
        for (var l = 0; l < lineCount; l++)
            widest = MathF.Max(widest, LineWidth(_lines[l]));
        var areaWidth = float.IsFinite(boxWidth) ? boxWidth : widest;
        var areaHeight = float.IsFinite(boxHeight) ? boxHeight : blockHeight;
        var top = MathF.Round(style.Vertical switch
        {
            VerticalAlignment.Middle => (areaHeight - blockHeight) / 2,
            VerticalAlignment.Bottom => areaHeight - blockHeight,
            _ => 0,
        });
        var left = float.PositiveInfinity;
        for (var l = 0; l < lineCount; l++)
        {
            var line = _lines[l];
            var width = LineWidth(line);
            var x = MathF.Round(style.Horizontal switch
            {
                HorizontalAlignment.Centre => (areaWidth - width) / 2,
                HorizontalAlignment.Right => areaWidth - width,
                _ => 0,
            });
            left = MathF.Min(left, x);
            var lineTop = top + l * lineStep;
            var baseline = lineTop + face.Ascent;
            for (var i = line.Start; i < line.End; i++)
            {
                var item = _items[i];
                if (item.Kind == ItemKind.Icon)
                    _icons.Add(new InlineIcon(item.Icon, new RectF(x, lineTop, item.Advance, item.Advance)));
                else if (item.Glyph.HasBitmap)
                {
                    var g = item.Glyph;
                    _glyphs.Add(new PlacedGlyph(g.Page, g.Source, new RectF(x + g.OffsetX, baseline + g.OffsetY, g.Source.Width, g.Source.Height)));
                }
                x += item.Advance;
            }
        }
        Bounds = new RectF(float.IsFinite(left) ? left : 0, top, widest, blockHeight);
        const float tolerance = 0.5f;
        Fits = !truncated && !_cutWord && widest <= boxWidth + tolerance && blockHeight <= boxHeight + tolerance;
    }

    // Trailing spaces do not count: they would push right-aligned and centred lines off centre.
    private float LineWidth(Line line)
    {
        var end = line.End;
        while (end > line.Start && _items[end - 1].Kind == ItemKind.Space)
            end--;
        var width = 0f;
        for (var i = line.Start; i < end; i++)
            width += _items[i].Advance;
        return width;
    }

    private enum ItemKind : byte
    {
        Glyph,
        Space,
        Icon,
        LineBreak,
    }

    private readonly record struct Item(ItemKind Kind, float Advance, Glyph Glyph, int Icon);

    private readonly record struct Line(int Start, int End);
}
