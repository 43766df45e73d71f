using SkiaSharp;

namespace Garnish.Content.Pictures;

/// <summary>Decodes package pictures (WebP with alpha) and re-encodes them as the PNG the engine reads.</summary>
public static class PictureConverter
{
    /// <exception cref="InvalidDataException">The bytes are not a picture SkiaSharp can decode.</exception>
    public static byte[] ToPng(byte[] encoded, string name)
    {
        using var bitmap = Decode(encoded, name);
        return Encode(bitmap);
    }

    /// <exception cref="InvalidDataException">The bytes are not a picture SkiaSharp can decode.</exception>
    public static SKBitmap Decode(byte[] encoded, string name) =>
        SKBitmap.Decode(encoded) ?? throw new InvalidDataException($"Picture '{name}' cannot be decoded.");

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static byte[] EncodeJpeg(SKBitmap bitmap, int quality)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }
}
