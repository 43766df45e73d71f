/*
 * Tests decoding PNG and JPEG bytes into a Picture and what comes back when that fails. Decode
 * does not throw on bad input: it returns a placeholder under the requested name and logs an error
 * with the reason. The sample image from TestPictures has a green top row, with red on the left
 * and blue on the right below it, so one pixel from each region shows both the colours and the
 * orientation.
 */
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Media;

public class PictureTests
{
    [Fact]
    public void Png_bytes_decode_to_the_exact_pixels()
    {
        var image = TestPictures.Quadrants();

        var picture = Picture.Decode("quadrants.png", image.EncodePng());

        Assert.False(picture.IsPlaceholder);
        Assert.Equal((8, 6), (picture.Width, picture.Height));
        Assert.Equal(new Color32(0, 255, 0), picture.GetPixel(3, 0));
        Assert.Equal(new Color32(255, 0, 0), picture.GetPixel(1, 4));
        Assert.Equal(new Color32(0, 0, 255), picture.GetPixel(6, 4));
    }

    [Fact]
    public void Jpeg_bytes_decode_to_close_pixels()
    {
        var image = TestPictures.Quadrants(32, 32);

        var picture = Picture.Decode("quadrants.jpg", image.EncodeJpeg(95));

        Assert.Equal((32, 32), (picture.Width, picture.Height));
        // JPEG is lossy, so a difference of 40 is allowed, and the samples lie well inside their
        // regions, where edges do not bleed in.
        Assert.True(TestPictures.Near(new Color32(255, 0, 0), picture.GetPixel(4, 20), 40));
        Assert.True(TestPictures.Near(new Color32(0, 0, 255), picture.GetPixel(28, 20), 40));
        // JPEG carries no alpha, so the decoder has to fill in 255.
        Assert.Equal(255, picture.GetPixel(4, 20).A);
    }

    /// <summary>
    /// The third value is the start of the reason that must follow the picture's name in the log.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadBytes => new()
    {
        { "missing", null, "is missing" },
        { "empty", [], "cannot be decoded (no bytes)" },
        { "garbage", [1, 2, 3, 4, 5, 6, 7, 8], "cannot be decoded" },
        // A PNG cut short after its header.
        { "truncated", TestPictures.Quadrants(64, 64).EncodePng()[..60], "cannot be decoded" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Missing_or_bad_bytes_give_a_placeholder_and_an_error_naming_the_picture(string kind, byte[]? bytes, string reason)
    {
        var name = $"{kind}-{Guid.NewGuid():N}.png";

        var picture = Picture.Decode(name, bytes);

        Assert.True(picture.IsPlaceholder);
        Assert.Equal(name, picture.Name);
        Assert.Equal((Picture.PlaceholderSize, Picture.PlaceholderSize), (picture.Width, picture.Height));
        Assert.True(Log.Contains(LogLevel.Error, $"Picture '{name}' {reason}"));
    }

    [Fact]
    public void The_placeholder_is_opaque_and_visibly_patterned()
    {
        var placeholder = Picture.Placeholder("x");

        // A set keeps equal colours once, so its size is the number of different colours.
        var colours = new HashSet<Color32>();
        for (var y = 0; y < placeholder.Height; y++)
        for (var x = 0; x < placeholder.Width; x++)
            colours.Add(placeholder.GetPixel(x, y));

        Assert.True(colours.Count >= 3);
        Assert.All(colours, c => Assert.Equal(255, c.A));
    }
}
