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
