/*
 * Paints square cover bitmaps from back to front: backdrop, main subject, then details, with a
 * vignette over everything. Draw seeds one Random from the cover id and passes it through
 * Backdrop, Arrangement and the food tilts, so adding, removing or reordering a random draw
 * changes every later position on the cover. DrawMysteryBox shares the same helpers but uses fixed
 * seeds and a fixed palette, so its picture depends only on the typeface. Both return a bitmap
 * that the caller must dispose.
 */
using Garnish.Content.Authoring;
using SkiaSharp;

namespace Garnish.Content.Pictures;

/// <summary>
/// Draws challenge covers: the challenge's foods on a plate over a bright backdrop, with a stopwatch badge
/// for pressure tests and a question badge for mystery boxes; and the closed mystery box "mb_cover".
/// </summary>
public static class CoverPainter
{
    /// <summary>
    /// Large shapes are placed as fractions of this, but the bow, fonts, blurs and badge radius are
    /// plain pixel amounts, so changing it alone alters the proportions.
    /// </summary>
    public const int Size = 512;

    /// <summary>
    /// Draw picks an entry by seed modulo the length, so adding or removing one recolours existing
    /// covers.
    /// </summary>
    private static readonly (SKColor Light, SKColor Deep)[] PressurePalettes =
    [
        (new SKColor(0xFF, 0xB3, 0x8A), new SKColor(0xE0, 0x4E, 0x39)),
        (new SKColor(0xFF, 0xD2, 0x7A), new SKColor(0xEE, 0x7B, 0x30)),
        (new SKColor(0xFF, 0x9E, 0xA8), new SKColor(0xC9, 0x3A, 0x5A)),
    ];

    /// <summary>
    /// The first entry also colours the closed mystery box, so reordering changes that picture as
    /// well.
    /// </summary>
    private static readonly (SKColor Light, SKColor Deep)[] MysteryPalettes =
    [
        (new SKColor(0xC9, 0xB6, 0xFF), new SKColor(0x6A, 0x4C, 0xC9)),
        (new SKColor(0x9F, 0xE3, 0xE0), new SKColor(0x2C, 0x8C, 0x9A)),
        (new SKColor(0xB6, 0xE8, 0xA0), new SKColor(0x4C, 0x9A, 0x5A)),
    ];

    public static SKBitmap Draw(CoverPlan cover, Func<string, SKBitmap?> picture, SKTypeface badgeFace)
    {
        var bitmap = Canvases.NewBitmap(Size, Size);
        using var canvas = new SKCanvas(bitmap);
        var seed = ContentSources.StableSeed(cover.Id);
        var random = new Random(seed);
        var palettes = cover.IsPressureTest ? PressurePalettes : MysteryPalettes;
        // The remainder keeps the sign of the seed, so the index is valid only for a seed of zero
        // or more. A seed of 7 with three palettes gives entry 1.
        var (light, deep) = palettes[seed % palettes.Length];
        Backdrop(canvas, light, deep, random);

        var plateRect = new SKRect(Size * 0.12f, Size * 0.2f, Size * 0.88f, Size * 0.92f);
        PlatePainter.Draw(canvas, PlateStyle.Dinner, plateRect);
        // Pictures the lookup returns as null are dropped before the limit applies, so five found
        // foods are shown even when earlier ones are missing. The bitmaps stay the property of
        // whoever supplied them.
        var foods = cover.Pictures.Select(picture).OfType<SKBitmap>().Take(5).ToList();
        var well = SKRect.Inflate(plateRect, -plateRect.Width * 0.16f, -plateRect.Height * 0.16f);
        // For zero foods this still returns one place, but the loop below counts foods, so the
        // plate simply stays empty.
        var places = Canvases.Arrangement(foods.Count, well, random);
        for (var i = 0; i < foods.Count; i++)
            Canvases.DrawPicture(canvas, foods[i], places[i].Center, well.Width * 0.9f * places[i].Scale, (float)(random.NextDouble() * 16 - 8));

        // Comes after the foods so that none can cover the badge.
        Badge(canvas, cover.IsPressureTest, deep, badgeFace);
        Canvases.Vignette(canvas, Size, Size, 0.22f);
        return bitmap;
    }

    /// <summary>The closed mystery box: a ribboned gift box with a question mark, on a purple burst.</summary>
    public static SKBitmap DrawMysteryBox(SKTypeface face)
    {
        var bitmap = Canvases.NewBitmap(Size, Size);
        using var canvas = new SKCanvas(bitmap);
        var (light, deep) = MysteryPalettes[0];
        Backdrop(canvas, light, deep, new Random(7));

        var body = new SKRect(Size * 0.2f, Size * 0.42f, Size * 0.8f, Size * 0.86f);
        var lid = new SKRect(Size * 0.16f, Size * 0.32f, Size * 0.84f, Size * 0.46f);
        // The box body is painted next and hides the upper half of this oval, leaving the shadow
        // only below the box.
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(30, 10, 50, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) })
            canvas.DrawOval(new SKRect(body.Left, body.Bottom - 22, body.Right, body.Bottom + 22), shadow);
        var boxColor = new SKColor(0xF2, 0x6D, 0x7D);
        Gradient(canvas, body, PlatePainter.Lighten(boxColor, 0.15f), PlatePainter.Darken(boxColor, 0.2f), 18);
        // The lid follows the body because the two overlap between 0.42 and 0.46 of the height.
        Gradient(canvas, lid, PlatePainter.Lighten(boxColor, 0.3f), boxColor, 14);
        var ribbon = new SKColor(0xFF, 0xD1, 0x5C);
        Gradient(canvas, new SKRect(Size * 0.455f, body.Top, Size * 0.545f, body.Bottom), PlatePainter.Lighten(ribbon, 0.2f), PlatePainter.Darken(ribbon, 0.1f), 2);
        Gradient(canvas, new SKRect(Size * 0.445f, lid.Top, Size * 0.555f, lid.Bottom), PlatePainter.Lighten(ribbon, 0.3f), ribbon, 2);
        using (var bow = new SKPaint { IsAntialias = true, Color = ribbon })
        using (var bowEdge = new SKPaint { IsAntialias = true, Color = PlatePainter.Darken(ribbon, 0.25f), Style = SKPaintStyle.Stroke, StrokeWidth = 4 })
        {
            foreach (var side in new[] { -1, 1 })
            {
                // Side -1 spans x 156 to 248 and side 1 spans 264 to 356, which leaves a 16-pixel
                // gap that the knot circle covers.
                var loop = new SKRect(Size * 0.5f + side * 8 - (side < 0 ? 92 : 0), lid.Top - 70, Size * 0.5f + side * 8 + (side > 0 ? 92 : 0), lid.Top + 6);
                canvas.DrawOval(loop, bow);
                canvas.DrawOval(loop, bowEdge);
            }
            canvas.DrawCircle(Size * 0.5f, lid.Top - 24, 22, bow);
            canvas.DrawCircle(Size * 0.5f, lid.Top - 24, 22, bowEdge);
        }
        using var font = new SKFont(face, 150) { Embolden = false };
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var outline = new SKPaint { IsAntialias = true, Color = PlatePainter.Darken(boxColor, 0.45f), Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeJoin = SKStrokeJoin.Round };
        // DrawText takes the baseline, not the middle, so the y is lowered to bring the glyph
        // roughly to the centre of the body.
        var baseline = body.MidY + 52;
        // The 10-pixel stroke goes first. The white fill then covers its inner half and leaves a
        // rim of about 5 pixels; the other order would thin the glyph.
        canvas.DrawText("?", Size * 0.36f, baseline, SKTextAlign.Center, font, outline);
        canvas.DrawText("?", Size * 0.36f, baseline, SKTextAlign.Center, font, text);
        Sparkles(canvas, new Random(11), 9);
        Canvases.Vignette(canvas, Size, Size, 0.2f);
        return bitmap;
    }

    /// <summary>
    /// Uses 22 random values, one for the turn and three for each of seven sparkles, before Draw
    /// arranges the foods.
    /// </summary>
    private static void Backdrop(SKCanvas canvas, SKColor light, SKColor deep, Random random)
    {
        using (var paint = new SKPaint())
        {
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(Size * 0.5f, Size * 0.42f), Size * 0.8f, [light, deep], [0f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, Size, Size, paint);
        }
        // Sunburst rays, faint, turning from the centre.
        using (var ray = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(26) })
        {
            // Rays repeat every 30 degrees, so a turn of 0 to 30 covers each distinct position.
            var turn = (float)random.NextDouble() * 30;
            for (var i = 0; i < 12; i++)
            {
                using var builder = new SKPathBuilder();
                var a = (i * 30 + turn) * MathF.PI / 180;
                var b = (i * 30 + turn + 13) * MathF.PI / 180;
                builder.MoveTo(Size * 0.5f, Size * 0.5f);
                // The ray ends lie 512 pixels from the centre, while the corners are about 362
                // away, so the ends fall outside the picture.
                builder.LineTo(Size * 0.5f + MathF.Cos(a) * Size, Size * 0.5f + MathF.Sin(a) * Size);
                builder.LineTo(Size * 0.5f + MathF.Cos(b) * Size, Size * 0.5f + MathF.Sin(b) * Size);
                builder.Close();
                using var path = builder.Detach();
                canvas.DrawPath(path, ray);
            }
        }
        Sparkles(canvas, random, 7);
    }

    private static void Sparkles(SKCanvas canvas, Random random, int count)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(190) };
        for (var i = 0; i < count; i++)
        {
            var x = (float)random.NextDouble() * Size;
            // Even sparkles land in the top 30 percent and odd ones in the bottom 30 percent,
            // leaving the middle band clear for the subject.
            var y = (float)random.NextDouble() * Size * 0.3f + (i % 2 == 0 ? 0 : Size * 0.7f);
            var r = 4 + (float)random.NextDouble() * 7;
            using var builder = new SKPathBuilder();
            builder.MoveTo(x, y - r);
            // Using the centre as control point bends each side inward, which turns four curves
            // into a four-pointed star.
            builder.QuadTo(x, y, x + r, y);
            builder.QuadTo(x, y, x, y + r);
            builder.QuadTo(x, y, x - r, y);
            builder.QuadTo(x, y, x, y - r);
            builder.Close();
            using var star = builder.Detach();
            canvas.DrawPath(star, paint);
        }
    }

    private static void Badge(SKCanvas canvas, bool isPressureTest, SKColor deep, SKTypeface face)
    {
        var center = new SKPoint(Size * 0.84f, Size * 0.16f);
        const float radius = 46;
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
            canvas.DrawCircle(center.X + 3, center.Y + 5, radius, shadow);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var ink = new SKPaint { IsAntialias = true, Color = deep, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round };
        canvas.DrawCircle(center, radius, fill);
        // The stopwatch is made only of strokes: a ring, two hands from the centre and a short
        // button above. It returns early so the question mark is not drawn over it.
        if (isPressureTest)
        {
            canvas.DrawCircle(center, radius * 0.62f, ink);
            canvas.DrawLine(center.X, center.Y, center.X, center.Y - radius * 0.42f, ink);
            canvas.DrawLine(center.X, center.Y, center.X + radius * 0.3f, center.Y + radius * 0.12f, ink);
            canvas.DrawLine(center.X - 8, center.Y - radius * 0.82f, center.X + 8, center.Y - radius * 0.82f, ink);
            return;
        }
        using var font = new SKFont(face, 64);
        using var text = new SKPaint { IsAntialias = true, Color = deep };
        canvas.DrawText("?", center.X, center.Y + 22, SKTextAlign.Center, font, text);
    }

    private static void Gradient(SKCanvas canvas, SKRect rect, SKColor top, SKColor bottom, float corner)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The colours run from this rectangle's own top to its bottom, so each part shows the full
        // range whatever its height. The x values match because the blend is vertical.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [top, bottom], [0f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(rect, corner, corner, paint);
    }
}
