using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using SkiaSharp;

namespace Garnish.Engine.Media;

/// <summary>
/// Decoded picture pixels: tightly packed RGBA (straight alpha), top row first, with the name it was
/// loaded under. <see cref="PictureCache"/> uploads them; a picture decoded from a source it can read
/// again (a bundle entry) then lets its pixels go, and decodes them anew only if something asks for
/// them, which it then keeps.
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

    private readonly Func<byte[]?>? _source;
    private byte[]? _rgba;
    private bool _read;

    private Picture(string name, int width, int height, byte[] rgba, bool isPlaceholder, Func<byte[]?>? source = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Picture '{name}': {rgba.Length} bytes for {width} x {height} RGBA pixels", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        _rgba = rgba;
        IsPlaceholder = isPlaceholder;
        _source = source;
    }

    /// <summary>The name the picture was loaded under.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, straight alpha, top row first; decoded again if they were let go, and kept from then on.</summary>
    public byte[] Rgba
    {
        get
        {
            _read = true;
            return _rgba ??= DecodeAgain();
        }
    }

    /// <summary>Bytes of decoded pixels this picture holds in memory.</summary>
    public int PixelBytes => _rgba?.Length ?? 0;

    /// <summary>The pixels for an upload, which does not count as a reader that needs them kept.</summary>
    internal byte[] PixelsToUpload => _rgba ??= DecodeAgain();

    /// <summary>Lets the pixels go once the device has them, when they can be decoded again and nothing has read them.</summary>
    internal void ReleasePixels()
    {
        if (_source is not null && !_read)
            _rgba = null;
    }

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

    /// <summary>
    /// Decodes the bytes <paramref name="source"/> gives, as <see cref="Decode(string, byte[])"/> does; the
    /// picture keeps the source, so that it can let its pixels go once they are uploaded.
    /// </summary>
    public static Picture Decode(string name, Func<byte[]?> source)
    {
        var picture = Decode(name, source());
        return picture.IsPlaceholder ? picture : new Picture(name, picture.Width, picture.Height, picture._rgba!, isPlaceholder: false, source);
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

    // The source gave these pixels once, so a failure now is a damaged or closed bundle: the picture turns
    // transparent rather than changing size under its sprites.
    private byte[] DecodeAgain()
    {
        string problem;
        try
        {
            if (_source?.Invoke() is { } bytes && TryDecode(Name, bytes, out var again, out problem))
            {
                if (again.Width == Width && again.Height == Height)
                    return again._rgba!;
                problem = $"it is now {again.Width} x {again.Height}";
            }
            else
                problem = "its bytes are gone or undecodable";
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or Bundles.BundleDamagedException)
        {
            problem = e.Message;
        }
        Log.Error($"Picture '{Name}' cannot be decoded again ({problem}); it shows transparent");
        return new byte[Width * Height * 4];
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
