using Garnish.Engine.Platform;
using SkiaSharp;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>A PNG a window run wrote, decoded for looking at its pixels.</summary>
public sealed class Screenshot
{
    /// <summary>The size of the game's layout, which the window scales to its own size.</summary>
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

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

    /// <summary>
    /// The share of the pixels of an area (in the layout's 1080 x 1920 reference units) that differ from the same
    /// pixels of <paramref name="other"/> by more than <paramref name="tolerance"/> in some channel.
    /// </summary>
    public double ChangedShare(Screenshot other, (float Left, float Top, float Right, float Bottom) area, int tolerance = 24)
    {
        var points = Points(area).ToList();
        var changed = points.Count(p => !IsNear(Pixel(p.X, p.Y), other.Pixel(p.X, p.Y), tolerance));
        return (double)changed / points.Count;
    }

    /// <summary>The share of an area (reference units) that its most common colour covers: 1 for a flat area.</summary>
    public double FlatShare((float Left, float Top, float Right, float Bottom) area)
    {
        var points = Points(area).ToList();
        return (double)points.GroupBy(p => _bitmap.GetPixel(p.X, p.Y)).Max(g => g.Count()) / points.Count;
    }

    private IEnumerable<(int X, int Y)> Points((float Left, float Top, float Right, float Bottom) area)
    {
        var (sx, sy) = (Width / ReferenceWidth, Height / ReferenceHeight);
        for (var y = (int)(area.Top * sy); y < (int)(area.Bottom * sy); y++)
            for (var x = (int)(area.Left * sx); x < (int)(area.Right * sx); x++)
                yield return (x, y);
    }

    /// <summary>The share of the pixels of an area (reference units) within <paramref name="tolerance"/> of <paramref name="colour"/>, per channel.</summary>
    public double Share(Color32 colour, (float Left, float Top, float Right, float Bottom) area, int tolerance = 24)
    {
        var points = Points(area).ToList();
        return points.Count == 0 ? 0 : (double)points.Count(p => IsNear(Pixel(p.X, p.Y), colour, tolerance)) / points.Count;
    }

    /// <summary>The whole canvas, for <see cref="Share"/>.</summary>
    public static (float, float, float, float) Whole => (0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>The pixel at a point of the game's layout (1080 x 1920), whatever the window's size.</summary>
    public Color32 AtReference(float x, float y) => Pixel((int)(x * Width / ReferenceWidth), (int)(y * Height / ReferenceHeight));

    /// <summary>Whether two colours differ by at most <paramref name="tolerance"/> in every channel.</summary>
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
