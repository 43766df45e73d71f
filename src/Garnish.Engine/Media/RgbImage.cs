using System.Runtime.InteropServices;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using SkiaSharp;

namespace Garnish.Engine.Media;

/// <summary>
/// An opaque image as tightly packed RGB bytes, top row first: what a screen capture gives. It crops
/// and encodes to JPEG or PNG for photographs and screenshots.
/// </summary>
public sealed class RgbImage
{
    /// <summary>An image of these pixels; <paramref name="rgb"/> must hold width × height × 3 bytes and is kept, not copied.</summary>
    public RgbImage(int width, int height, byte[] rgb)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgb.Length != width * height * 3)
            throw new ArgumentException($"{rgb.Length} bytes for {width} x {height} RGB pixels", nameof(rgb));
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGB bytes, top row first.</summary>
    public byte[] Rgb { get; }

    /// <summary>The last finished frame of <paramref name="device"/>.</summary>
    public static RgbImage CaptureScreen(IGraphicsDevice device)
    {
        var rgb = device.ReadScreenRgb(out var width, out var height);
        return new RgbImage(width, height, rgb);
    }

    /// <summary>The colour of one pixel.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return new Color32(Rgb[i], Rgb[i + 1], Rgb[i + 2]);
    }

    /// <summary>
    /// The part of the image inside the rectangle (pixels, from the top left). A rectangle reaching
    /// outside is clipped to the image with a warning; one with nothing inside gives null and an error.
    /// </summary>
    public RgbImage? Crop(int x, int y, int width, int height)
    {
        var left = Math.Clamp(x, 0, Width);
        var top = Math.Clamp(y, 0, Height);
        var right = Math.Clamp((long)x + width, 0, Width);
        var bottom = Math.Clamp((long)y + height, 0, Height);
        if (right <= left || bottom <= top)
        {
            Log.Error($"Crop ({x}, {y}, {width} x {height}) lies outside the {Width} x {Height} image");
            return null;
        }
        if (left != x || top != y || right - left != width || bottom - top != height)
            Log.Warning($"Crop ({x}, {y}, {width} x {height}) reaches outside the {Width} x {Height} image; clipped");
        var w = (int)(right - left);
        var h = (int)(bottom - top);
        var rgb = new byte[w * h * 3];
        for (var row = 0; row < h; row++)
            Array.Copy(Rgb, ((top + row) * Width + left) * 3, rgb, row * w * 3, w * 3);
        return new RgbImage(w, h, rgb);
    }

    /// <summary>JPEG bytes at <paramref name="quality"/> (1..100; values outside are clamped).</summary>
    public byte[] EncodeJpeg(int quality) => Encode(SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    /// <summary>PNG bytes (lossless).</summary>
    public byte[] EncodePng() => Encode(SKEncodedImageFormat.Png, 100);

    /// <summary>The image as an opaque <see cref="Picture"/>, for showing a capture on screen.</summary>
    public Picture ToPicture(string name) => new(name, Width, Height, ToRgba());

    // One 32-bit store a pixel (little-endian: R is the lowest byte): the copy stays a small part of an encode (a photograph's budget is the encoder's).
    private byte[] ToRgba()
    {
        var rgba = new byte[Width * Height * 4];
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
        ReadOnlySpan<byte> rgb = Rgb;
        for (int i = 0, j = 0; j < pixels.Length; i += 3, j++)
            pixels[j] = rgb[i] | (uint)rgb[i + 1] << 8 | (uint)rgb[i + 2] << 16 | 0xFF000000u;
        return rgba;
    }

    private byte[] Encode(SKEncodedImageFormat format, int quality)
    {
        var rgba = ToRgba();
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), Width * 4);
            using var data = pixmap.Encode(format, quality)
                ?? throw new InvalidOperationException($"The picture codec could not encode {format}");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }
}
