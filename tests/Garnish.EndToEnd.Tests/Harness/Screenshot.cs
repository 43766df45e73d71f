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

    /// <summary>How many different colours appear; a blank or flat frame has one.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<uint>();
        foreach (var c in _bitmap.Pixels)
            seen.Add((uint)c);
        return seen.Count;
    }
}
