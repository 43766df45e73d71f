/*
 * Tests cropping an RgbImage and encoding it as JPEG or PNG. Crop clips to the image with a
 * warning, or returns null with an error when nothing is left. The encoding tests decode the bytes
 * again through Picture and measure the loss with Error, on noise that compresses badly and so
 * shows the effect of quality.
 */
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Media;

public class RgbImageTests
{
    [Fact]
    public void A_crop_keeps_exactly_the_pixels_inside()
    {
        var image = TestPictures.Quadrants();

        var crop = image.Crop(3, 0, 2, 2)!;

        Assert.Equal((2, 2), (crop.Width, crop.Height));
        Assert.Equal(new Color32(0, 255, 0), crop.GetPixel(0, 0));
        // Column 3 is the last red one and column 4 the first blue one, so a crop that is off by
        // one would change these colours.
        Assert.Equal(new Color32(255, 0, 0), crop.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 0, 255), crop.GetPixel(1, 1));
    }

    [Fact]
    public void A_crop_reaching_outside_is_clipped_with_a_warning()
    {
        var crop = TestPictures.Quadrants().Crop(6, 4, 10, 10)!;

        // From (6, 4) an 8 x 6 image has 2 columns and 2 rows left.
        Assert.Equal((2, 2), (crop.Width, crop.Height));
        Assert.True(Log.Contains(LogLevel.Warning, "Crop (6, 4, 10 x 10) reaches outside the 8 x 6 image"));
    }

    /// <summary>
    /// In order: starts at the right edge, ends at -5 + 3 = -2 before the left edge, and has no
    /// width.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 2, 2)]
    [InlineData(-5, 0, 3, 3)]
    [InlineData(0, 0, 0, 3)]
    public void A_crop_with_nothing_inside_gives_null_and_an_error(int x, int y, int width, int height)
    {
        Assert.Null(TestPictures.Quadrants().Crop(x, y, width, height));
        Assert.True(Log.Contains(LogLevel.Error, $"Crop ({x}, {y}, {width} x {height}) lies outside"));
    }

    [Fact]
    public void Jpeg_quality_trades_size_for_fidelity()
    {
        var image = Noise(96, 96);

        var low = image.EncodeJpeg(20);
        var high = image.EncodeJpeg(95);

        // FF D8 is the marker that opens a JPEG stream.
        Assert.Equal([0xFF, 0xD8], low[..2]);
        Assert.True(low.Length < high.Length);
        Assert.True(Error(image, Picture.Decode("low", low)) > Error(image, Picture.Decode("high", high)));
    }

    [Fact]
    public void Png_is_lossless()
    {
        var image = Noise(20, 10);

        var back = Picture.Decode("noise.png", image.EncodePng());

        Assert.Equal(0, Error(image, back));
    }

    private static RgbImage Noise(int width, int height)
    {
        // The fixed seed gives the same noise on each run, so the size and error comparisons are
        // repeatable.
        var random = new Random(7);
        var rgb = new byte[width * height * 3];
        random.NextBytes(rgb);
        return new RgbImage(width, height, rgb);
    }

    /// <summary>
    /// Sums the absolute differences of red, green and blue and leaves alpha out. No term is
    /// negative, so 0 means that each channel matches; the picture must be at least as large as the
    /// image.
    /// </summary>
    private static long Error(RgbImage image, Picture picture)
    {
        long sum = 0;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var a = image.GetPixel(x, y);
            var b = picture.GetPixel(x, y);
            sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        }
        return sum;
    }
}
