using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.UI;

/// <summary>
/// A string drawn in its rectangle: font, size, colour, wrapping, alignment, best fit, named parameters
/// such as {VAL} (filled by <see cref="SetParameter"/>) and inline icons written &lt;icon=N&gt; (drawn from
/// <see cref="Icons"/>). Glyphs are rasterised at the exact pixel size shown, so text is crisp at every
/// window size. Text is drawn upright at its rectangle's position, even under a turned parent.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);
    private readonly HashSet<int> _reportedIcons = new();
    private string _value = "";
    private string? _term;
    private string? _displayed;
    private float _fontSize = 40;
    private bool _wrap = true;
    private TextLayout? _layout;
    private GlyphAtlas? _layoutAtlas;
    private TextLayout? _measure;
    private TextStyle? _measureStyle;
    private TextStyle? _drawStyle;
    private GlyphAtlas? _measureAtlas;
    private (string Text, TextStyle Style, Vector2 Box)? _laidOut;
    private bool _measuredBlind;
    private float _drawScale;

    /// <summary>
    /// The text as written, parameters unfilled. A value that is a translation the world's localisation has just
    /// given out follows the language: it is translated again from its term when the language changes.
    /// </summary>
    public string Value
    {
        get => _value;
        set
        {
            if (_value == (value ?? "")) return;
            _value = value ?? "";
            // A text set up before it joins an object (a template's settings) asks the world it is built in.
            var world = GameObject is { } owner ? owner.World : World.Current;
            _term = _value.Length == 0 ? null : world?.GetService<Localisation>()?.TermOf(_value);
            _displayed = null;
            MarkLayoutDirty();
        }
    }

    /// <summary>The term <see cref="Value"/> was translated from, or null when it is no translation.</summary>
    public string? Term => _term;

    /// <summary>The font; null uses the default font of the world's font library.</summary>
    public Font? Font { get; set; }

    /// <summary>Font size in reference units.</summary>
    public float FontSize { get => _fontSize; set { _fontSize = value; MarkLayoutDirty(); } }

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set { _wrap = value; MarkLayoutDirty(); } }

    /// <summary>Placement of each line across the rectangle.</summary>
    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;

    /// <summary>Placement of the block of lines in the rectangle.</summary>
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    /// <summary>When set, the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits is used.</summary>
    public bool BestFit { get; set; }

    /// <summary>Smallest best-fit size, in reference units.</summary>
    public float MinSize { get; set; } = 16;

    /// <summary>Largest best-fit size, in reference units.</summary>
    public float MaxSize { get; set; } = 80;

    /// <summary>Distance between baselines as a multiple of the line height.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>A soft drop shadow under the letters; transparent means none.</summary>
    public Color32 ShadowColor { get; set; } = Color32.Transparent;

    /// <summary>An outline around the letters, for titles; transparent means none.</summary>
    public Color32 OutlineColor { get; set; } = Color32.Transparent;

    /// <summary>Outline width in reference units.</summary>
    public float OutlineWidth { get; set; } = 3;

    /// <summary>The pictures for &lt;icon=N&gt;, by index N.</summary>
    public List<Sprite> Icons { get; set; } = new();

    /// <summary>
    /// Whether the text as last drawn fits its rectangle: no line wider, no block taller, no word cut in two;
    /// true until it is drawn.
    /// </summary>
    public bool Fits => _laidOut is null || _layout is null || _layout.Fits;

    /// <summary>The text as shown: <see cref="Value"/> with its named parameters filled in.</summary>
    public string DisplayedText => _displayed ??= NamedParameters.Apply(_value, _parameters);

    /// <summary>Sets the named parameter {<paramref name="name"/>}; unset names show as written.</summary>
    public void SetParameter(string name, string value)
    {
        if (_parameters.TryGetValue(name, out var old) && old == value) return;
        _parameters[name] = value;
        _displayed = null;
        MarkLayoutDirty();
    }

    /// <summary>Translates every text of <paramref name="world"/> that shows a term again, into the current language.</summary>
    public static void FollowLanguage(World world, Localisation localisation)
    {
        foreach (var text in world.FindObjectsOfType<Text>(includeInactive: true))
            if (text._term is { } term)
                text.Value = localisation.Translate(term);
    }

    /// <summary>
    /// The unwrapped width or the wrapped height at the current width, in reference units, as the text is drawn
    /// at the window's size: letters are drawn at whole pixel sizes, so a line may take a pixel more than its
    /// share of the reference size.
    /// </summary>
    public float GetPreferredSize(int axis)
    {
        var atlas = World.GetService<GlyphAtlas>();
        var fonts = World.GetService<FontLibrary>();
        if (atlas is null || fonts is null || Rect is null)
        {
            // Before the first draw there are no glyphs to measure with; the first draw asks again.
            _measuredBlind = true;
            return Rect is { } r ? axis == 0 ? r.Size.X : r.Size.Y : 0;
        }
        if (_measure is null || _measureAtlas != atlas)
        {
            _measure = new TextLayout(atlas);
            _measureAtlas = atlas;
        }
        var scale = _drawScale > 0 ? _drawScale : 1;
        var style = StyleAt(ref _measureStyle, fonts, scale, Color32.White, fit: false);
        var size = _measure.Measure(DisplayedText, style, axis == 0 || !_wrap ? float.PositiveInfinity : Rect.Size.X * scale);
        return (axis == 0 ? size.X : size.Y) / scale;
    }

    /// <inheritdoc />
    protected override void Prepare(UiDrawContext context, float alpha) => LayOut(context, alpha);

    /// <inheritdoc />
    protected override void Draw(UiDrawContext context, float alpha)
    {
        if (LayOut(context, alpha) is not { } origin) return;
        var color = DrawColor(alpha);
        _layout!.Draw(context.Device, origin, Color32.White);
        foreach (var icon in _layout.Icons)
        {
            if (icon.Index >= Icons.Count)
            {
                if (_reportedIcons.Add(icon.Index)) Log.Error($"Text '{Name}' shows <icon={icon.Index}> but has {Icons.Count} icons");
                continue;
            }
            var sprite = Icons[icon.Index];
            var texture = context.Pictures.GetTexture(sprite.Picture);
            if (!texture.IsValid) continue;
            var r = icon.Rect;
            var topLeft = origin + new Vector2(r.X, r.Y);
            context.Device.DrawQuad(texture, sprite.Source, topLeft, topLeft + new Vector2(r.Width, 0),
                topLeft + new Vector2(r.Width, r.Height), topLeft + new Vector2(0, r.Height), Color32.White.WithAlpha(color.A / 255f), 0);
        }
    }

    // Lays the text out for the pixels it is drawn at (again only when text, size, box or more than its colours
    // changed); the top left to draw at, or null when there is nothing to draw.
    private Vector2? LayOut(UiDrawContext context, float alpha)
    {
        if (_measuredBlind)
        {
            _measuredBlind = false;
            MarkLayoutDirty();
        }
        var text = DisplayedText;
        if (text.Length == 0) return null;
        var color = DrawColor(alpha);
        if (color.A == 0) return null;
        var bounds = CanvasDrawStage.PixelBounds(context, Rect!);
        var scale = bounds.Width / MathF.Max(Rect!.Size.X, 0.001f);
        if (Rect.Size.X <= 0) scale = context.Screen.Scale * Rect.LossyScale.Y;
        // Bounds taken at another scroll position differ in their last bits; that alone must not lay the text out again.
        if (MathF.Abs(scale - _drawScale) <= _drawScale * 1e-4f) scale = _drawScale;
        // Measured sizes follow the drawn size: a new window size lays the text out again.
        if (scale != _drawScale) MarkLayoutDirty();
        _drawScale = scale;
        var style = StyleAt(ref _drawStyle, context.Fonts, scale, color, fit: true);
        var box = new Vector2(bounds.Width, bounds.Height);
        if (_laidOut is { } previous && Vector2.Distance(previous.Box, box) <= 0.01f) box = previous.Box;
        if (_layout is null || _layoutAtlas != context.Glyphs)
        {
            _layout = new TextLayout(context.Glyphs);
            _layoutAtlas = context.Glyphs;
            _laidOut = null;
        }
        if (_laidOut is not { } last || last.Text != text || !last.Style.LaysOutLike(style) || last.Box != box)
        {
            _layout.Layout(text, style, box);
            _laidOut = (text, style, box);
        }
        else if (last.Style != style)
        {
            _layout.Recolour(style);
            _laidOut = (text, style, box);
        }
        return new Vector2(bounds.X, bounds.Y);
    }

    // A larger text size grows every text as far as its rectangle allows and never below its own size: a text
    // laid out at one size fits the same way, and a grown one shrinks back where its box is full. Measuring
    // (<paramref name="fit"/> false) takes the text at its size. The style is remade only when something in it
    // changed: a text is drawn every frame and must not allocate.
    private TextStyle StyleAt(ref TextStyle? cache, FontLibrary fonts, float scale, Color32 color, bool fit)
    {
        var grow = GameObject?.World.GetService<TextScale>()?.Factor ?? 1;
        var fitted = fit && (BestFit || grow > 1);
        var font = Font ?? fonts.Default;
        var size = _fontSize * grow * scale;
        var minSize = (BestFit ? MinSize : _fontSize) * scale;
        var maxSize = (BestFit ? MaxSize : _fontSize) * grow * scale;
        var shadow = ShadowColor.WithAlpha(color.A / 255f);
        var shadowOffset = new Vector2(0, MathF.Max(1, MathF.Round(_fontSize * scale / 16)));
        var outline = OutlineColor.A > 0 ? MathF.Max(1, MathF.Round(OutlineWidth * scale)) : 0;
        var outlineColor = OutlineColor.WithAlpha(color.A / 255f);
        if (cache is { } s && s.Font == font && s.Size == size && s.Color == color && s.LineSpacing == LineSpacing && s.Wrap == _wrap
            && s.Horizontal == HorizontalAlignment && s.Vertical == VerticalAlignment && s.BestFit == fitted && s.MinSize == minSize
            && s.MaxSize == maxSize && s.ShadowColor == shadow && s.ShadowOffset == shadowOffset && s.OutlineWidth == outline
            && s.OutlineColor == outlineColor)
            return s;
        return cache = new TextStyle
        {
            Font = font,
            Size = size,
            Color = color,
            LineSpacing = LineSpacing,
            Wrap = _wrap,
            Horizontal = HorizontalAlignment,
            Vertical = VerticalAlignment,
            BestFit = fitted,
            MinSize = minSize,
            MaxSize = maxSize,
            ShadowColor = shadow,
            ShadowOffset = shadowOffset,
            OutlineWidth = outline,
            OutlineColor = outlineColor,
        };
    }
}
