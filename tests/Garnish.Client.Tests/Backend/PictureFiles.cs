using Garnish.Engine.Media;

namespace Garnish.Client.Tests.Backend;

/// <summary>Picture files as the camera leaves them: real PNG and JPEG encodings of a noisy image.</summary>
internal static class PictureFiles
{
    public static byte[] Png(int side) => Noise(side).EncodePng();

    public static byte[] Jpeg(int side) => Noise(side).EncodeJpeg(90);

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="fileName"/> in the game's own folder and answers the path.</summary>
    public static string Write(BackendWorld game, string fileName, byte[] bytes)
    {
        var path = Path.Combine(game.Root, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    // Noise does not compress, so the file's size follows its side.
    private static RgbImage Noise(int side)
    {
        var rgb = new byte[side * side * 3];
        new Random(side).NextBytes(rgb);
        return new RgbImage(side, side, rgb);
    }
}
