using SkiaSharp;

namespace Garnish.Content.Pictures;

/// <summary>
/// Draws the plating table: a tile of honey oak planks that repeats without a seam in both directions, and
/// the round woven placemat each plate slot stands on.
/// </summary>
public static class TablePainter
{
    public const int TileSize = 1024;

    // The drawing's measures are given for a 512-pixel tile.
    private const float Scale = TileSize / 512f;
    public const int Planks = 4;
    public const int PlacematSize = 620;

    private static readonly SKColor[] PlankColours =
    [
        new(0xC9, 0x94, 0x5C), new(0xBF, 0x89, 0x52), new(0xCF, 0x9C, 0x64), new(0xC2, 0x8C, 0x55),
    ];

    /// <summary>Oak planks across the tile; grain, seams and colour all wrap at the tile's edges.</summary>
    public static SKBitmap DrawTable()
    {
        var bitmap = Canvases.NewBitmap(TileSize, TileSize);
        using var canvas = new SKCanvas(bitmap);
        var random = new Random(41);
        var plank = TileSize / Planks;
        for (var i = 0; i < Planks; i++)
        {
            var top = i * plank;
            using (var fill = new SKPaint { Color = PlankColours[i % PlankColours.Length] })
                canvas.DrawRect(0, top, TileSize, plank, fill);
            // Grain: wavy lines whose waves fit the tile's width a whole number of times, so they meet across the seam.
            using var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
            for (var line = 0; line < 11; line++)
            {
                var y0 = top + 6 * Scale + random.NextSingle() * (plank - 12 * Scale);
                var waves = 1 + random.Next(3);
                var amplitude = (1.5f + random.NextSingle() * 4f) * Scale;
                var phase = random.NextSingle() * MathF.Tau;
                grain.StrokeWidth = (1 + random.NextSingle() * 2.2f) * Scale;
                grain.Color = new SKColor(0x7A, 0x4B, 0x26, (byte)(28 + random.Next(40)));
                using var builder = new SKPathBuilder();
                for (var x = 0; x <= TileSize; x += 8)
                {
                    var y = y0 + amplitude * MathF.Sin(phase + waves * MathF.Tau * x / TileSize);
                    if (x == 0) builder.MoveTo(x, y);
                    else builder.LineTo(x, y);
                }
                using var path = builder.Detach();
                canvas.DrawPath(path, grain);
            }
            // A soft sheen along each plank and a dark seam at its top edge.
            using (var sheen = new SKPaint())
            {
                sheen.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, top + plank),
                    [new SKColor(255, 240, 210, 30), new SKColor(255, 240, 210, 0), new SKColor(60, 30, 10, 24)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
                canvas.DrawRect(0, top, TileSize, plank, sheen);
            }
            using var seam = new SKPaint { Color = new SKColor(0x6B, 0x3F, 0x1F, 150) };
            canvas.DrawRect(0, top, TileSize, 3 * Scale, seam);
            // A butt joint somewhere along every other plank.
            if (i % 2 == 1)
            {
                var joint = 64 * Scale + random.Next(TileSize - (int)(128 * Scale));
                canvas.DrawRect(joint, top, 3 * Scale, plank, seam);
            }
        }
        // A faint knot, kept clear of the edges so that nothing is cut by the wrap.
        using (var knot = new SKPaint { IsAntialias = true, Color = new SKColor(0x6E, 0x40, 0x1E, 40), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3 * Scale) })
        {
            var centre = new SKPoint(80 * Scale + random.Next(TileSize - (int)(160 * Scale)), plank * 1.5f);
            canvas.DrawOval(centre, new SKSize(16 * Scale, 5 * Scale), knot);
        }
        return bitmap;
    }

    /// <summary>A round woven placemat in warm linen, with a darker border and rings of weave.</summary>
    public static SKBitmap DrawPlacemat()
    {
        var bitmap = Canvases.NewBitmap(PlacematSize, PlacematSize);
        using var canvas = new SKCanvas(bitmap);
        var centre = PlacematSize / 2f;
        var radius = PlacematSize * 0.47f;
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(50, 25, 8, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
            canvas.DrawCircle(centre + 4, centre + 10, radius, shadow);
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xF1, 0xE3, 0xC8) })
            canvas.DrawCircle(centre, centre, radius, fill);
        using var weave = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        for (var r = radius * 0.12f; r < radius * 0.9f; r += 9)
        {
            weave.StrokeWidth = 3;
            weave.Color = new SKColor(0xB8, 0x95, 0x66, 60);
            weave.PathEffect = SKPathEffect.CreateDash([10, 6], r);
            canvas.DrawCircle(centre, centre, r, weave);
        }
        weave.PathEffect = null;
        weave.StrokeWidth = radius * 0.08f;
        weave.Color = new SKColor(0xC9, 0xA4, 0x72);
        canvas.DrawCircle(centre, centre, radius * 0.95f, weave);
        weave.StrokeWidth = 2;
        weave.Color = new SKColor(0x9C, 0x77, 0x4A, 140);
        canvas.DrawCircle(centre, centre, radius * 0.905f, weave);
        return bitmap;
    }
}
