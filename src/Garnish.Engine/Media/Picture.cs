using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using SkiaSharp;

namespace Garnish.Engine.Media;

/// <summary>
/// Decoded picture pixels: tightly packed RGBA (straight alpha), top row first, with the name it was
/// loaded under. <see cref="PictureCache"/> uploads them; a picture decoded from a source it can read
/// again (a bundle entry) then lets its pixels go, and decodes them anew only if something asks for
/// them, which it then keeps. A picture whose size is known beforehand can be decoded on a worker
/// thread from the first time it is to be drawn (<see cref="DecodeInBackground"/>): it is drawn once its
/// pixels are there, and one never drawn is never decoded.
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
    private Task<byte[]>? _decoding;
    private bool _decodeWhenDrawn;
    private bool _read;

    private Picture(string name, int width, int height, byte[] rgba, bool isPlaceholder, Func<byte[]?>? source = null, bool pending = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!pending && rgba.Length != width * height * 4)
            throw new ArgumentException($"Picture '{name}': {rgba.Length} bytes for {width} x {height} RGBA pixels", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        _rgba = pending ? null : rgba;
        IsPlaceholder = isPlaceholder;
        _source = source;
    }

    /// <summary>The name the picture was loaded under.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>
    /// RGBA bytes, straight alpha, top row first; decoded again if they were let go, and kept from then on.
    /// Waits for a decode still running on a worker thread.
    /// </summary>
    public byte[] Rgba
    {
        get
        {
            _read = true;
            return PixelsToUpload;
        }
    }

    /// <summary>Bytes of decoded pixels this picture holds in memory.</summary>
    public int PixelBytes => _rgba?.Length ?? (_decoding is { IsCompletedSuccessfully: true } done ? done.Result.Length : 0);

    /// <summary>False until the pixels of a picture decoded in the background are there.</summary>
    public bool IsDecoded => !_decodeWhenDrawn && (_decoding is null || _decoding.IsCompleted);

    /// <summary>Starts the background decode of a picture made by <see cref="DecodeInBackground"/>, once.</summary>
    internal void StartDecoding()
    {
        if (!_decodeWhenDrawn)
            return;
        _decodeWhenDrawn = false;
        _decoding = Task.Run(DecodeOnWorker);
    }

    /// <summary>The pixels for an upload, which does not count as a reader that needs them kept.</summary>
    internal byte[] PixelsToUpload
    {
        get
        {
            if (_rgba is null && _decodeWhenDrawn)
            {
                // Someone needs the pixels before the picture was ever drawn: there is nothing to wait for.
                _decodeWhenDrawn = false;
                _rgba = DecodeOnWorker();
            }
            if (_rgba is null && _decoding is { } decoding)
            {
                _rgba = decoding.GetAwaiter().GetResult();
                _decoding = null;
            }
            return _rgba ??= DecodeAgain();
        }
    }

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

    /// <summary>
    /// A picture of the size its source says it has, decoded from <paramref name="source"/> on a worker thread
    /// when it is first to be drawn, so that the frame asking for it goes on. Bytes that are missing,
    /// undecodable or of another size log an error and give the placeholder's pattern at that size, as
    /// <see cref="Decode(string, byte[])"/> would.
    /// </summary>
    public static Picture DecodeInBackground(string name, int width, int height, Func<byte[]?> source) =>
        new(name, width, height, Array.Empty<byte>(), isPlaceholder: false, source, pending: true) { _decodeWhenDrawn = true };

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

    private byte[] DecodeOnWorker()
    {
        string problem;
        try
        {
            var bytes = _source!();
            if (bytes is null)
                problem = "it is missing";
            else if (!TryDecode(Name, bytes, out var decoded, out problem))
                problem = $"it cannot be decoded ({problem})";
            else if (decoded.Width != Width || decoded.Height != Height)
                problem = $"it is {decoded.Width} x {decoded.Height}, not the {Width} x {Height} its entry says";
            else
                return decoded._rgba!;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or Bundles.BundleDamagedException)
        {
            problem = e.Message;
        }
        Log.Error($"Picture '{Name}': {problem}; drawing a placeholder");
        return PlaceholderPattern(Width, Height);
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

    private static byte[] DrawPlaceholder() => PlaceholderPattern(PlaceholderSize, PlaceholderSize);

    // A soft rose and cream checker with a dark border: obviously a stand-in, yet not garish.
    private static byte[] PlaceholderPattern(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var border = x < 2 || y < 2 || x >= width - 2 || y >= height - 2;
            var checker = ((x / 8) + (y / 8)) % 2 == 0;
            var c = border ? new Color32(120, 60, 70) : checker ? new Color32(236, 150, 160) : new Color32(250, 236, 220);
            var i = (y * width + x) * 4;
            pixels[i] = c.R;
            pixels[i + 1] = c.G;
            pixels[i + 2] = c.B;
            pixels[i + 3] = 255;
        }
        return pixels;
    }
}
