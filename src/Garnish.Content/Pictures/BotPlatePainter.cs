/*
 * Paints a square photograph in layers: the cloth, each plate with its foods and their toppings, a
 * warm light, then the vignette. One random generator, seeded from the plan, runs through the
 * cloth, the food arrangement and the tilts, so the same plan and pictures repeat the same
 * choices. Adding, removing or moving a random draw changes what comes after it. Plate styles and
 * pictures come from the caller's functions, and a food or topping whose picture is null is left
 * out.
 */
using Garnish.Content.Authoring;
using SkiaSharp;

namespace Garnish.Content.Pictures;

/// <summary>
/// Composes bot plate photographs as the game's camera would frame a finished dish: the plate filling the
/// square, foods arranged on it, on a table cloth, with warm light and a little lens falloff.
/// </summary>
public static class BotPlatePainter
{
    public const int Size = 720;
    public const int JpegQuality = 86;

    private static readonly SKColor[] ClothColors =
    [
        new(0xD9, 0x4F, 0x4F), new(0x4F, 0x7F, 0xD9), new(0x5F, 0xA8, 0x6B), new(0xE0, 0xA1, 0x3A), new(0x8E, 0x6B, 0xC9),
    ];

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. Bitmaps obtained from the picture
    /// function are only drawn here, not disposed.
    /// </summary>
    public static SKBitmap Draw(BotPlatePlan photo, Func<string, PlateStyle> plateStyle, Func<string, SKBitmap?> picture)
    {
        var bitmap = Canvases.NewBitmap(Size, Size);
        using var canvas = new SKCanvas(bitmap);
        var random = new Random(photo.Seed);
        // Seeds divisible by three get linen, which ignores the colour; the others get gingham.
        // Seed 7 gives gingham in colour index 2. The seed must not be negative, as the remainder
        // would then be an invalid index.
        Cloth(canvas, ClothColors[photo.Seed % ClothColors.Length], random, photo.Seed % 3 == 0);

        // Zip stops at the shorter list, so plates beyond the third are not drawn, and an empty
        // plan leaves just the cloth and light.
        foreach (var (dish, area) in photo.Plates.Zip(Layout(photo.Plates.Count)))
        {
            var style = plateStyle(dish.Plate);
            // Fits the plate into its area without distortion. A 2:1 plate in a 300 by 200 area
            // gets width min(300, 400) = 300 and height 150.
            var width = Math.Min(area.Width, area.Height * style.Width / style.Height);
            var height = width * style.Height / style.Width;
            var plateRect = SKRect.Create(area.MidX - width / 2, area.MidY - height / 2, width, height);
            PlatePainter.Draw(canvas, style, plateRect);

            // Insets each side by 17%, leaving the middle 66% for food: 396 pixels of a 600-pixel
            // plate.
            var well = SKRect.Inflate(plateRect, -plateRect.Width * 0.17f, -plateRect.Height * 0.17f);
            var places = Canvases.Arrangement(dish.Foods.Count, well, random);
            for (var i = 0; i < dish.Foods.Count; i++)
            {
                var (food, toppings) = dish.Foods[i];
                var foodWidth = Math.Min(well.Width, well.Height) * 0.72f * places[i].Scale;
                // The tilt, within 12 degrees either way, is drawn only when the picture exists,
                // so a missing picture also shifts later random values.
                if (picture(food) is { } foodPicture)
                    Canvases.DrawPicture(canvas, foodPicture, places[i].Center, foodWidth, (float)(random.NextDouble() * 24 - 12));
                // Toppings sit on the upper half of their food, each a little higher and smaller.
                for (var t = 0; t < toppings.Count; t++)
                {
                    if (picture(toppings[t]) is not { } toppingPicture)
                        continue;
                    // The first topping sits 8% of the food's width to the right and 12% up, at
                    // 48% of its width; the second goes left, 22% up, at 40%. The width reaches
                    // zero at index 6, so this suits six toppings at most.
                    var center = new SKPoint(places[i].Center.X + foodWidth * 0.08f * (t % 2 == 0 ? 1 : -1), places[i].Center.Y - foodWidth * (0.12f + 0.1f * t));
                    Canvases.DrawPicture(canvas, toppingPicture, center, foodWidth * (0.48f - 0.08f * t), (float)(random.NextDouble() * 30 - 15));
                }
            }
        }

        using (var light = new SKPaint())
        {
            // Centred at (216, 144), toward the upper left, and faded out 648 pixels away.
            light.Shader = SKShader.CreateRadialGradient(new SKPoint(Size * 0.3f, Size * 0.2f), Size * 0.9f,
                [new SKColor(255, 240, 210, 50), SKColors.Transparent], [0f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, Size, Size, light);
        }
        // Comes last so that the falloff also covers the light.
        Canvases.Vignette(canvas, Size, Size, 0.3f);
        return bitmap;
    }

    /// <summary>Where each of one to three plates goes: one fills the frame, two sit side by side, three in a triangle.</summary>
    private static SKRect[] Layout(int plates) => plates switch
    {
        1 => [SKRect.Create(Size * 0.06f, Size * 0.06f, Size * 0.88f, Size * 0.88f)],
        2 => [SKRect.Create(Size * 0.02f, Size * 0.22f, Size * 0.48f, Size * 0.56f), SKRect.Create(Size * 0.5f, Size * 0.22f, Size * 0.48f, Size * 0.56f)],
        _ => [SKRect.Create(Size * 0.04f, Size * 0.03f, Size * 0.46f, Size * 0.46f), SKRect.Create(Size * 0.5f, Size * 0.03f, Size * 0.46f, Size * 0.46f),
              SKRect.Create(Size * 0.25f, Size * 0.5f, Size * 0.5f, Size * 0.48f)],
    };

    private static void Cloth(SKCanvas canvas, SKColor color, Random random, bool linen)
    {
        canvas.Clear(linen ? new SKColor(0xF1, 0xE8, 0xD8) : SKColors.White);
        if (linen)
        {
            using var thread = new SKPaint { StrokeWidth = 1 };
            // Each step draws a horizontal and a vertical thread in the same faint shade, with an
            // alpha from 8 to 21.
            for (var i = 0; i < Size; i += 3)
            {
                thread.Color = new SKColor(120, 100, 70, (byte)(8 + random.Next(14)));
                canvas.DrawLine(0, i, Size, i, thread);
                canvas.DrawLine(i, 0, i, Size, thread);
            }
            return;
        }
        // Gingham: two translucent stripe sets make the darker crossings.
        const int stripe = 48;
        using var band = new SKPaint { Color = color.WithAlpha(110) };
        // Stripes repeat every 96 pixels, so the eighth starts at 672 and ends exactly at the
        // 720-pixel edge.
        for (var i = 0; i < Size; i += stripe * 2)
        {
            canvas.DrawRect(i, 0, stripe, Size, band);
            canvas.DrawRect(0, i, Size, stripe, band);
        }
        using var weave = new SKPaint { StrokeWidth = 1 };
        for (var i = 0; i < Size; i += 4)
        {
            // Alpha runs from 6 to 13, enough to roughen the flat colour without showing as lines
            // of its own.
            weave.Color = new SKColor(0, 0, 0, (byte)(6 + random.Next(8)));
            canvas.DrawLine(0, i, Size, i, weave);
        }
    }
}
