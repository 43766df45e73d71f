using SkiaSharp;

namespace Garnish.Content.Pictures;

/// <summary>Drawing steps shared by the cover, bot plate and contact sheet painters.</summary>
public static class Canvases
{
    public static SKBitmap NewBitmap(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        return bitmap;
    }

    /// <summary>Draws a picture centred on a point, scaled to a width, turned by degrees, with a soft contact shadow.</summary>
    public static void DrawPicture(SKCanvas canvas, SKBitmap picture, SKPoint center, float width, float degrees, bool shadow = true)
    {
        var height = width * picture.Height / picture.Width;
        var rect = new SKRect(-width / 2, -height / 2, width / 2, height / 2);
        using var image = SKImage.FromBitmap(picture);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        canvas.Save();
        canvas.Translate(center.X, center.Y);
        canvas.RotateDegrees(degrees);
        if (shadow)
        {
            using var shade = new SKPaint
            {
                ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(40, 20, 5, 110), SKBlendMode.SrcIn),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.03f),
            };
            canvas.Save();
            canvas.Translate(width * 0.02f, width * 0.05f);
            canvas.DrawImage(image, rect, sampling, shade);
            canvas.Restore();
        }
        canvas.DrawImage(image, rect, sampling);
        canvas.Restore();
    }

    /// <summary>Darkens the corners a little, as a lens does, and warms the centre.</summary>
    public static void Vignette(SKCanvas canvas, int width, int height, float strength)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(
                new SKPoint(width / 2f, height / 2f), Math.Max(width, height) * 0.75f,
                [SKColors.Transparent, SKColors.Transparent, new SKColor(20, 10, 0, (byte)(255 * strength))],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 0, width, height, paint);
    }

    /// <summary>Positions for a number of foods on a plate: one in the middle, more around it.</summary>
    public static List<(SKPoint Center, float Scale)> Arrangement(int count, SKRect area, Random random)
    {
        var places = new List<(SKPoint, float)>();
        var center = new SKPoint(area.MidX, area.MidY);
        var radius = Math.Min(area.Width, area.Height) / 2;
        if (count == 1)
        {
            places.Add((center, 1f));
            return places;
        }
        var ring = count - 1;
        places.Add((new SKPoint(center.X, center.Y + radius * 0.04f), 0.82f));
        var start = (float)(random.NextDouble() * Math.PI * 2);
        for (var i = 0; i < ring; i++)
        {
            var angle = start + i * 2 * MathF.PI / ring;
            var distance = radius * (0.5f + (float)random.NextDouble() * 0.08f);
            places.Add((new SKPoint(center.X + MathF.Cos(angle) * distance, center.Y + MathF.Sin(angle) * distance * 0.92f), ring > 4 ? 0.42f : 0.5f));
        }
        // Draw the far ones first so nearer foods overlap them.
        return [places[0], .. places.Skip(1).OrderBy(p => p.Item1.Y)];
    }
}
