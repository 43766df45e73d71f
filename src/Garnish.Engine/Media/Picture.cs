using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using SkiaSharp;

namespace Garnish.Engine.Media;

/// <summary>
/// Decoded picture pixels in memory: tightly packed RGBA (straight alpha), top row first, with the
/// name it was loaded under. Pictures live on the CPU side; <see cref="PictureCache"/> uploads them.
/// </summary>
public sealed class Picture
{
    /// <summary>Width and height of the placeholder drawn for a missing picture.</summary>
    public const int PlaceholderSize = 64;

    private static readonly byte[] PlaceholderPixels = DrawPlaceholder();

    /// <summary>A picture of these pixels; <paramref name="rgba"/> must hold width × height × 4 bytes and is kept, not copied.</summary>
    public Picture(string name, int width, int height, byte[] rgba)
        : this(name, width, height, rgba, isPlaceholder: false)
    {
    }

    private Picture(string name, int width, int height, byte[] rgba, bool isPlaceholder)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Picture '{name}': {rgba.Length} bytes for {width} x {height} RGBA pixels", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        IsPlaceholder = isPlaceholder;
    }

    /// <summary>The name the picture was loaded under.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, straight alpha, top row first.</summary>
    public byte[] Rgba { get; }

    /// <summary>Bytes of decoded pixels this picture holds in memory.</summary>
    public int PixelBytes => Rgba.Length;

    /// <summary>True for the stand-in drawn where a picture was missing or undecodable.</summary>
    public bool IsPlaceholder { get; }

    /// <summary>The colour of one pixel.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes. Missing (null) or undecodable bytes log an error naming the picture
    /// and give its placeholder, so a bad picture shows as a visible stand-in instead of a crash.
    /// </summary>
    public static Picture Decode(string name, byte[]? bytes)
    {
        if (bytes is null)
        {
            Log.Error($"Picture '{name}' is missing; drawing a placeholder");
            return Placeholder(name);
        }
        if (TryDecode(name, bytes, out var picture, out var problem))
            return picture;
        Log.Error($"Picture '{name}' cannot be decoded ({problem}); drawing a placeholder");
        return Placeholder(name);
    }

    /// <summary>The placeholder picture standing in for <paramref name="name"/>.</summary>
    public static Picture Placeholder(string name) =>
        new(name, PlaceholderSize, PlaceholderSize, PlaceholderPixels, isPlaceholder: true);

    /// <summary>Decodes without logging, for callers that report the problem their own way.</summary>
    internal static bool TryDecode(string name, ReadOnlySpan<byte> bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Picture? picture, out string problem)
    {
        picture = null;
        if (bytes.IsEmpty)
        {
            problem = "no bytes";
            return false;
        }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            problem = "not a PNG or JPEG picture";
            return false;
        }
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (info.Width <= 0 || info.Height <= 0)
        {
            problem = "empty picture";
            return false;
        }
        var pixels = new byte[info.BytesSize];
        var result = codec.GetPixels(info, pixels);
        if (result != SKCodecResult.Success)
        {
            problem = $"decoder said {result}";
            return false;
        }
        picture = new Picture(name, info.Width, info.Height, pixels);
        problem = "";
        return true;
    }

    // A soft rose and cream checker with a dark border: obviously a stand-in, yet not garish.
    private static byte[] DrawPlaceholder()
    {
        var pixels = new byte[PlaceholderSize * PlaceholderSize * 4];
        for (var y = 0; y < PlaceholderSize; y++)
        for (var x = 0; x < PlaceholderSize; x++)
        {
            var border = x < 2 || y < 2 || x >= PlaceholderSize - 2 || y >= PlaceholderSize - 2;
            var checker = ((x / 8) + (y / 8)) % 2 == 0;
            var c = border ? new Color32(120, 60, 70) : checker ? new Color32(236, 150, 160) : new Color32(250, 236, 220);
            var i = (y * PlaceholderSize + x) * 4;
            pixels[i] = c.R;
            pixels[i + 1] = c.G;
            pixels[i + 2] = c.B;
            pixels[i + 3] = 255;
        }
        return pixels;
    }
}
