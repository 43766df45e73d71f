using SkiaSharp;

namespace Garnish.Content.Pictures;

/// <summary>
/// Draws the empty-pin pictures: a soft dashed ring with a plus, sized and tinted by what the pin takes
/// (a plate slot, a food, a topping, a sauce or decoration). The game tints them further when selected.
/// </summary>
public static class PinPainter
{
    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>(StringComparer.Ordinal) { "plate", "food", "topping", "deco" };

    /// <exception cref="ArgumentException">The kind is not one of <see cref="Kinds"/>.</exception>
    public static SKBitmap Draw(string kind)
    {
        var (size, color) = kind switch
        {
            "plate" => (320, new SKColor(0xFF, 0xFF, 0xFF)),
            "food" => (192, new SKColor(0xFF, 0xF4, 0xE0)),
            "topping" => (112, new SKColor(0xFF, 0xE3, 0xA8)),
            "deco" => (144, new SKColor(0xFF, 0xD6, 0xE0)),
            _ => throw new ArgumentException($"Unknown pin kind '{kind}'; known: {string.Join(", ", Kinds)}."),
        };
        var bitmap = Canvases.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        var center = size / 2f;
        var radius = size * 0.42f;
        using (var fill = new SKPaint { IsAntialias = true, Color = color.WithAlpha(70) })
            canvas.DrawCircle(center, center, radius, fill);
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.05f, Color = new SKColor(0, 0, 0, 40), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.02f) })
            canvas.DrawCircle(center, center + size * 0.01f, radius, glow);
        using (var ring = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = size * 0.035f,
            StrokeCap = SKStrokeCap.Round,
            Color = color,
            PathEffect = SKPathEffect.CreateDash([size * 0.07f, size * 0.06f], 0),
        })
            canvas.DrawCircle(center, center, radius, ring);
        using var plus = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.06f, StrokeCap = SKStrokeCap.Round, Color = color };
        var arm = size * (kind == "plate" ? 0.1f : 0.14f);
        canvas.DrawLine(center - arm, center, center + arm, center, plus);
        canvas.DrawLine(center, center - arm, center, center + arm, plus);
        return bitmap;
    }
}
