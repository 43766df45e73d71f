using Garnish.Engine.Platform;
using SkiaSharp;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>A PNG a window run wrote, decoded for looking at its pixels.</summary>
public sealed class Screenshot
{
    private readonly SKBitmap _bitmap;

    private Screenshot(SKBitmap bitmap) => _bitmap = bitmap;

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot was written to {path}");
        var bitmap = SKBitmap.Decode(path);
        Assert.True(bitmap is not null, $"{path} is not a readable PNG");
        return new Screenshot(bitmap);
    }

    public Color32 Pixel(int x, int y)
    {
        var c = _bitmap.GetPixel(x, y);
        return new Color32(c.Red, c.Green, c.Blue, c.Alpha);
    }

    /// <summary>The game draws on a 1080 x 1920 reference canvas scaled into the window.</summary>
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    /// <summary>The pixel at a point of the reference canvas.</summary>
    public Color32 At(float x, float y) => Pixel((int)(x * Width / ReferenceWidth), (int)(y * Height / ReferenceHeight));

    /// <summary>The share of the pixels of an area of the reference canvas within <paramref name="tolerance"/> of <paramref name="colour"/>, per channel.</summary>
    public double Share(Color32 colour, (float X0, float Y0, float X1, float Y1) area, int tolerance = 24)
    {
        var (hits, total) = (0, 0);
        var (sx, sy) = (Width / ReferenceWidth, Height / ReferenceHeight);
        for (var y = (int)(area.Y0 * sy); y < (int)(area.Y1 * sy); y++)
            for (var x = (int)(area.X0 * sx); x < (int)(area.X1 * sx); x++)
            {
                total++;
                if (IsNear(Pixel(x, y), colour, tolerance)) hits++;
            }
        return total == 0 ? 0 : (double)hits / total;
    }

    /// <summary>The whole canvas, for <see cref="Share"/>.</summary>
    public static (float, float, float, float) Whole => (0, 0, ReferenceWidth, ReferenceHeight);

    public static bool IsNear(Color32 a, Color32 b, int tolerance = 24) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public static int Brightness(Color32 c) => (c.R + c.G + c.B) / 3;

    /// <summary>How many different colours appear; a blank or flat frame has one.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<uint>();
        foreach (var c in _bitmap.Pixels)
            seen.Add((uint)c);
        return seen.Count;
    }
}
