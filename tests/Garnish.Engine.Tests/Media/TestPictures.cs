using Garnish.Engine.Media;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Tests.Media;

/// <summary>Small pictures with known pixels, encoded through the engine's own encoders.</summary>
internal static class TestPictures
{
    /// <summary>Left half red, right half blue, top row green: orientation mistakes show.</summary>
    public static RgbImage Quadrants(int width = 8, int height = 6)
    {
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var c = y == 0 ? new Color32(0, 255, 0) : x < width / 2 ? new Color32(255, 0, 0) : new Color32(0, 0, 255);
            var i = (y * width + x) * 3;
            rgb[i] = c.R;
            rgb[i + 1] = c.G;
            rgb[i + 2] = c.B;
        }
        return new RgbImage(width, height, rgb);
    }

    /// <summary>A solid RGBA picture.</summary>
    public static Picture Solid(string name, int width, int height, Color32 color)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = color.R;
            rgba[i + 1] = color.G;
            rgba[i + 2] = color.B;
            rgba[i + 3] = color.A;
        }
        return new Picture(name, width, height, rgba);
    }

    /// <summary>True when every channel of the two colours is within <paramref name="tolerance"/>.</summary>
    public static bool Near(Color32 a, Color32 b, int tolerance = 3) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
