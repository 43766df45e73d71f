/*
 * Paints a plate in layers, from the drop shadow up to the highlights. The bitmap overload makes a
 * transparent canvas, leaves room for the shadow and calls the canvas overload, which picks a
 * painter by shape. Each painter builds an outline path, gives it to Shadow first, and then fills
 * and strokes over it; Outline, InnerShadow and the colour mixers serve them all. Line widths and
 * blurs mostly scale with the plate size, and board and slate textures use fixed seeds, so equal
 * input repeats the same pattern. No state is kept between calls.
 */
using SkiaSharp;

namespace Garnish.Content.Pictures;

/// <summary>
/// Draws plates seen from above, lit from the top left: a soft drop shadow, a glazed rim with a highlight,
/// and a well with a gentle inner shadow; boards get wood grain, slates a stony speckle.
/// </summary>
public static class PlatePainter
{
    /// <summary>Room around the plate for its shadow, as a fraction of the width.</summary>
    private const float Margin = 0.06f;

    /// <summary>
    /// Sizes the bitmap from the style and hands it to the caller, who must dispose it.
    /// </summary>
    public static SKBitmap Draw(PlateStyle style)
    {
        var bitmap = new SKBitmap(new SKImageInfo(style.Width, style.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var margin = style.Width * Margin;
        // The shadow falls downward, so the bottom gets more room than the top. For a width of 500
        // the margins are 30 at the sides, 21 above and 39 below.
        var bounds = new SKRect(margin, margin * 0.7f, style.Width - margin, style.Height - margin * 1.3f);
        Draw(canvas, style, bounds);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Draws the plate into <paramref name="bounds"/> of any canvas (covers and bot plates use it too).</summary>
    public static void Draw(SKCanvas canvas, PlateStyle style, SKRect bounds)
    {
        var glaze = style.Glaze;
        // A shape without a case here draws nothing. The rim colour reaches only dishes and bowls;
        // boards and slates use the glaze alone.
        switch (style.Shape)
        {
            case PlateShape.Round:
            case PlateShape.Oval:
                // A corner fraction of -1 asks Outline for an oval. Round and oval plates share
                // this call because the bounds alone decide which one appears.
                DrawDish(canvas, bounds, glaze, style.Rim, rimFraction: 0.17f, cornerFraction: -1);
                break;
            case PlateShape.Square:
                DrawDish(canvas, bounds, glaze, style.Rim, rimFraction: 0.15f, cornerFraction: 0.18f);
                break;
            case PlateShape.Bowl:
                DrawBowl(canvas, bounds, glaze, style.Rim);
                break;
            case PlateShape.Board:
                DrawBoard(canvas, bounds, glaze);
                break;
            case PlateShape.Slate:
                DrawSlate(canvas, bounds, glaze);
                break;
        }
    }

    /// <summary>
    /// Must run before the body is painted, since it fills the whole path and would otherwise
    /// darken the plate. At size 400 the shadow moves 4.8 right and 12 down with a blur of 10.
    /// Opacity has to stay within 0 to 1 to fit the byte.
    /// </summary>
    private static void Shadow(SKCanvas canvas, SKPath path, float size, float opacity = 0.35f)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = new SKColor(40, 25, 10, (byte)(255 * opacity)),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.025f),
        };
        canvas.Save();
        canvas.Translate(size * 0.012f, size * 0.03f);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>
    /// A negative fraction gives an oval; otherwise the corner radius is that share of the shorter
    /// side, so 300 by 200 at 0.18 gives 36. The caller disposes the path.
    /// </summary>
    private static SKPath Outline(SKRect rect, float cornerFraction)
    {
        using var builder = new SKPathBuilder();
        if (cornerFraction < 0)
            builder.AddOval(rect, SKPathDirection.Clockwise);
        else
        {
            var radius = Math.Min(rect.Width, rect.Height) * cornerFraction;
            builder.AddRoundRect(rect, radius, radius, SKPathDirection.Clockwise);
        }
        return builder.Detach();
    }

    /// <summary>
    /// Layers go down from the outside in: shadow, whole dish in rim colours, edge line, band,
    /// well, inner shadow, highlight. The rim is simply what the well leaves uncovered, so the well
    /// has to come after it.
    /// </summary>
    private static void DrawDish(SKCanvas canvas, SKRect bounds, SKColor glaze, SKColor rimColor, float rimFraction, float cornerFraction)
    {
        var size = Math.Max(bounds.Width, bounds.Height);
        using var outer = Outline(bounds, cornerFraction);
        Shadow(canvas, outer, size);

        // Rim: glaze lit from the top left, a little darker at the far edge.
        using (var rim = new SKPaint { IsAntialias = true })
        {
            // The bright centre sits up and to the left, and the radius of 0.85 of the longer side
            // brings the darkest tone in only towards the lower right.
            rim.Shader = SKShader.CreateRadialGradient(
                new SKPoint(bounds.Left + bounds.Width * 0.35f, bounds.Top + bounds.Height * 0.3f),
                size * 0.85f,
                [Lighten(glaze, 0.35f), glaze, Darken(glaze, 0.18f)],
                [0f, 0.55f, 1f],
                SKShaderTileMode.Clamp);
            canvas.DrawPath(outer, rim);
        }
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.008f, Color = rimColor.WithAlpha(210) })
            canvas.DrawPath(outer, edge);

        // Taken from the shorter side and applied equally all round, so the rim keeps one width on
        // an oval. Bounds of 400 by 300 at 0.17 give an inset of 51 and a well of 298 by 198.
        var inset = Math.Min(bounds.Width, bounds.Height) * rimFraction;
        // A thin band of the rim colour halfway across the rim, as glazed tableware often has.
        using (var band = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.007f, Color = rimColor.WithAlpha(150) })
        {
            var bandRect = SKRect.Inflate(bounds, -inset * 0.62f, -inset * 0.62f);
            using var bandPath = Outline(bandRect, cornerFraction < 0 ? -1 : cornerFraction * 0.9f);
            canvas.DrawPath(bandPath, band);
        }
        var well = SKRect.Inflate(bounds, -inset, -inset);
        // The fraction drops from the edge to the band to the well, so corners tighten as the
        // outlines shrink. Ovals pass -1 on unchanged.
        using var wellPath = Outline(well, cornerFraction < 0 ? -1 : cornerFraction * 0.8f);
        // Light glazes get a slightly darker well and dark ones a lighter well, so the well stands
        // out from the rim in either case.
        var wellColor = IsLight(glaze) ? Darken(glaze, 0.03f) : Lighten(glaze, 0.1f);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateRadialGradient(
                new SKPoint(well.MidX, well.MidY),
                Math.Max(well.Width, well.Height) * 0.6f,
                [Lighten(wellColor, 0.12f), wellColor, Darken(wellColor, 0.08f)],
                [0f, 0.7f, 1f],
                SKShaderTileMode.Clamp);
            canvas.DrawPath(wellPath, fill);
        }
        InnerShadow(canvas, wellPath, size * 0.02f, Darken(glaze, 0.45f).WithAlpha(90));

        // Soft specular arc on the rim, top left.
        using var highlight = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = inset * 0.32f,
            StrokeCap = SKStrokeCap.Round,
            Color = SKColors.White.WithAlpha(120),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.012f),
        };
        // Half the inset puts the highlight along the middle of the rim, and its stroke of 0.32 of
        // the inset leaves space on both sides.
        var arcRect = SKRect.Inflate(bounds, -inset * 0.5f, -inset * 0.5f);
        // Skia measures angles clockwise from the right, so the arc runs from 195 to 265 degrees,
        // from the left side to just short of the top. A square dish has a straight rim there and
        // gets a line instead.
        if (cornerFraction < 0)
            canvas.DrawArc(arcRect, 195, 70, false, highlight);
        else
            canvas.DrawLine(arcRect.Left + arcRect.Width * 0.22f, arcRect.Top, arcRect.Left + arcRect.Width * 0.55f, arcRect.Top, highlight);
    }

    /// <summary>
    /// Fills the full outline as the outer wall, then paints a smaller oval over it as the inside,
    /// leaving a lip of 7 percent of the width. Sizes follow the width alone.
    /// </summary>
    private static void DrawBowl(SKCanvas canvas, SKRect bounds, SKColor glaze, SKColor rimColor)
    {
        var size = bounds.Width;
        using var outer = Outline(bounds, -1);
        Shadow(canvas, outer, size, 0.45f);
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateRadialGradient(
                new SKPoint(bounds.Left + bounds.Width * 0.3f, bounds.Top + bounds.Height * 0.28f),
                size * 0.9f,
                [Lighten(glaze, 0.3f), glaze, Darken(glaze, 0.3f)],
                [0f, 0.5f, 1f],
                SKShaderTileMode.Clamp);
            canvas.DrawPath(outer, body);
        }
        // A cream inside, deep enough to cast a crescent of shadow from the top-left lip.
        var lip = size * 0.07f;
        var inside = SKRect.Inflate(bounds, -lip, -lip);
        using var insidePath = Outline(inside, -1);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            var cream = Mix(new SKColor(0xF7, 0xEF, 0xE0), glaze, 0.25f);
            // The light centre is moved down and to the right, opposite the lip that casts the
            // shadow, so the far wall looks lit and the bowl looks deep.
            fill.Shader = SKShader.CreateRadialGradient(
                new SKPoint(inside.MidX + inside.Width * 0.06f, inside.MidY + inside.Height * 0.08f),
                inside.Width * 0.62f,
                [Lighten(cream, 0.2f), cream, Darken(cream, 0.2f)],
                [0f, 0.6f, 1f],
                SKShaderTileMode.Clamp);
            canvas.DrawPath(insidePath, fill);
        }
        InnerShadow(canvas, insidePath, size * 0.05f, new SKColor(60, 35, 20, 120));
        using var rimLine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.012f, Color = Lighten(glaze, 0.45f).WithAlpha(170) };
        // Follows the middle of the lip as a light line, while the outline below marks its outer
        // edge.
        canvas.DrawOval(SKRect.Inflate(bounds, -lip * 0.5f, -lip * 0.5f), rimLine);
        using var outerLine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.008f, Color = rimColor.WithAlpha(200) };
        canvas.DrawOval(bounds, outerLine);
    }

    /// <summary>
    /// Joins a rounded body and a handle on the right into one path, so shadow, clip and bevel
    /// treat them as a single piece of wood.
    /// </summary>
    private static void DrawBoard(SKCanvas canvas, SKRect bounds, SKColor tone)
    {
        var size = bounds.Width;
        var wood = Mix(new SKColor(0xC8, 0x8F, 0x55), tone, 0.8f);
        var handleWidth = bounds.Height * 0.34f;
        var body = new SKRect(bounds.Left, bounds.Top, bounds.Right - handleWidth * 0.9f, bounds.Bottom);
        // The handle starts inside the body so no gap shows between them. With bounds of 400 by
        // 200, the body ends at 338.8 and the handle begins at 325.2.
        var handle = new SKRect(body.Right - handleWidth * 0.2f, bounds.MidY - handleWidth * 0.32f, bounds.Right, bounds.MidY + handleWidth * 0.32f);
        using var outlineBuilder = new SKPathBuilder();
        outlineBuilder.AddRoundRect(body, bounds.Height * 0.12f, bounds.Height * 0.12f, SKPathDirection.Clockwise);
        // Both parts run clockwise, so under the default winding fill their overlap stays solid;
        // opposite directions would cancel out and leave a hole.
        outlineBuilder.AddRoundRect(handle, handle.Height * 0.5f, handle.Height * 0.5f, SKPathDirection.Clockwise);
        using var outline = outlineBuilder.Detach();
        Shadow(canvas, outline, size, 0.4f);

        canvas.Save();
        // The fill covers the whole bounds, and grain runs across the space above and below the
        // handle, so the clip is what gives them the board's shape.
        canvas.ClipPath(outline, antialias: true);
        using (var fill = new SKPaint())
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
                [Lighten(wood, 0.15f), wood, Darken(wood, 0.15f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRect(bounds, fill);
        }
        // Grain: long wavy strokes in two tones, seeded so every build draws the same board.
        var random = new Random(17);
        using var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        for (var line = 0; line < 26; line++)
        {
            // One stroke per 26th of the height, moved by up to 2 pixels. The random calls in this
            // loop share one sequence, so changing their number or order redraws all later grain.
            var y = bounds.Top + (line + 0.5f) * bounds.Height / 26f + (float)(random.NextDouble() - 0.5) * 4;
            grain.StrokeWidth = 1 + (float)random.NextDouble() * 2.2f;
            // Every third stroke is dark and the rest are light, with an alpha from 60 to 119 so
            // the wood shows through.
            grain.Color = (line % 3 == 0 ? Darken(wood, 0.25f) : Lighten(wood, 0.1f)).WithAlpha((byte)(60 + random.Next(60)));
            using var builder = new SKPathBuilder();
            builder.MoveTo(bounds.Left, y);
            var phase = (float)random.NextDouble() * 6.28f;
            // Two waves, about 349 and 123 pixels long, add up to a sway of at most 4.7 pixels.
            // Steps of 8 pixels are short enough for the straight pieces to look curved.
            for (var x = bounds.Left; x <= bounds.Right; x += 8)
                builder.LineTo(x, y + MathF.Sin(x * 0.018f + phase) * 3.5f + MathF.Sin(x * 0.051f + phase * 2) * 1.2f);
            using var path = builder.Detach();
            canvas.DrawPath(path, grain);
        }
        for (var knot = 0; knot < 2; knot++)
        {
            // The first knot sits at 25 percent across and 30 percent down the body, the second at
            // 70 and 65 percent.
            var center = new SKPoint(body.Left + body.Width * (0.25f + 0.45f * knot), body.Top + body.Height * (0.3f + 0.35f * knot));
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Color = Darken(wood, 0.3f).WithAlpha(90) };
            for (var r = 1; r <= 4; r++)
                canvas.DrawOval(center, new SKSize(r * 5.5f, r * 2.8f), ring);
        }
        // Ends the clip so that the bevel below shows its full width instead of only the half
        // inside the outline.
        canvas.Restore();

        // Clear mode erases to transparency whatever the canvas already holds in the circle, the
        // drop shadow included, so it has to follow the wood layers.
        using var hole = new SKPaint { IsAntialias = true, Color = SKColors.Transparent, BlendMode = SKBlendMode.Clear };
        canvas.DrawCircle(handle.Right - handle.Height * 0.5f, handle.MidY, handle.Height * 0.17f, hole);
        using var bevel = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.006f, Color = Darken(wood, 0.35f).WithAlpha(160) };
        canvas.DrawPath(outline, bevel);
        // The negative sign moves a white line up and to the left, so it shows as a light edge
        // along the bottom and right.
        InnerShadow(canvas, outline, size * 0.012f, SKColors.White.WithAlpha(70), offsetSign: -1);
    }

    private static void DrawSlate(SKCanvas canvas, SKRect bounds, SKColor tone)
    {
        var size = bounds.Width;
        var stone = Mix(new SKColor(0x40, 0x43, 0x48), tone, 0.85f);
        // Slightly irregular edges read as cut stone rather than plastic.
        var random = new Random(29);
        var points = new List<SKPoint>();
        const int steps = 18;
        // The four loops walk clockwise from the top left, and each leaves out its end corner
        // because the next loop starts there. That gives 18 + 9 + 18 + 9 = 54 points. Keep the
        // directions, or the polygon would cross itself. Only the coordinate across each side is
        // jittered, by up to 3 pixels.
        for (var i = 0; i < steps; i++)
            points.Add(new SKPoint(bounds.Left + bounds.Width * i / steps, bounds.Top + Jitter(random, 3)));
        for (var i = 0; i < steps / 2; i++)
            points.Add(new SKPoint(bounds.Right + Jitter(random, 3), bounds.Top + bounds.Height * i / (steps / 2f)));
        for (var i = steps; i > 0; i--)
            points.Add(new SKPoint(bounds.Left + bounds.Width * i / steps, bounds.Bottom + Jitter(random, 3)));
        for (var i = steps / 2; i > 0; i--)
            points.Add(new SKPoint(bounds.Left + Jitter(random, 3), bounds.Top + bounds.Height * i / (steps / 2f)));
        using var outlineBuilder = new SKPathBuilder();
        outlineBuilder.AddPoly([.. points], true);
        using var outline = outlineBuilder.Detach();
        Shadow(canvas, outline, size, 0.45f);

        canvas.Save();
        // Keeps the rectangular fill, the specks and the layer lines within the uneven edge.
        canvas.ClipPath(outline, antialias: true);
        using (var fill = new SKPaint())
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(bounds.Left, bounds.Top), new SKPoint(bounds.Right, bounds.Bottom),
                [Lighten(stone, 0.18f), stone, Darken(stone, 0.12f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRect(bounds, fill);
        }
        using var speck = new SKPaint { IsAntialias = true };
        // The number of specks is fixed, so a larger slate looks more sparsely speckled.
        for (var i = 0; i < 900; i++)
        {
            speck.Color = (random.Next(2) == 0 ? Lighten(stone, 0.3f) : Darken(stone, 0.3f)).WithAlpha((byte)(25 + random.Next(45)));
            canvas.DrawCircle(bounds.Left + (float)random.NextDouble() * bounds.Width, bounds.Top + (float)random.NextDouble() * bounds.Height, 0.6f + (float)random.NextDouble() * 1.6f, speck);
        }
        using var layer = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = Lighten(stone, 0.25f).WithAlpha(40) };
        for (var i = 0; i < 7; i++)
        {
            // Seven faint lines run from 10 to 82 percent of the height, their right ends shifted
            // by up to 8 pixels so they are not quite parallel.
            var y = bounds.Top + bounds.Height * (0.1f + 0.12f * i);
            canvas.DrawLine(bounds.Left, y, bounds.Right, y + Jitter(random, 8), layer);
        }
        // Lifts the clip before the rim is stroked, as it would cut away the outer half of the
        // line.
        canvas.Restore();
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.008f, Color = Lighten(stone, 0.35f).WithAlpha(120) };
        canvas.DrawPath(outline, rim);
    }

    /// <summary>A blurred dark edge inside <paramref name="path"/>, offset down-right, so a surface looks sunken.</summary>
    private static void InnerShadow(SKCanvas canvas, SKPath path, float width, SKColor color, int offsetSign = 1)
    {
        canvas.Save();
        // The stroke is twice the wanted width and centred on the path, so clipping to the path
        // leaves one width inside and hides the outer half.
        canvas.ClipPath(path, antialias: true);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width * 2,
            Color = color,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.8f),
        };
        // Must follow the clip, which stays where it was set while only the stroke moves. That
        // thickens one side into a crescent. A width of 10 moves it 3 right and 5 down, or the
        // opposite way with a sign of -1.
        canvas.Translate(offsetSign * width * 0.3f, offsetSign * width * 0.5f);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>
    /// Gives a value from -amount up to amount and uses one random number, so an extra call shifts
    /// everything drawn later from the same sequence.
    /// </summary>
    private static float Jitter(Random random, float amount) => (float)(random.NextDouble() - 0.5) * 2 * amount;

    /// <summary>
    /// Weighs the channels by how bright they look, on a scale of 0 to 255. White scores 255, while
    /// pure green scores about 150 and so counts as dark.
    /// </summary>
    private static bool IsLight(SKColor color) => color.Red * 0.3 + color.Green * 0.59 + color.Blue * 0.11 > 160;

    internal static SKColor Lighten(SKColor color, float amount) => Mix(color, SKColors.White, amount);

    internal static SKColor Darken(SKColor color, float amount) => Mix(color, SKColors.Black, amount);

    /// <summary>
    /// Moves each channel from a towards b by t and drops the fraction: 64 towards 255 at 0.25 is
    /// 111.75, stored as 111. Keep t within 0 to 1 so the results fit a byte. Alpha comes from a,
    /// so lightening or darkening leaves transparency unchanged.
    /// </summary>
    internal static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        a.Alpha);
}
