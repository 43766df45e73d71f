/*
 * Tests how a PictureCache ties pictures to device textures. Load or Add stores a picture by name,
 * GetTexture uploads it when first asked, and Release, ReleaseTextures or a replacement destroys
 * the texture again. LiveTextureCount on a software device shows what really exists there, and
 * PixelBytes shows whether a picture still holds its decoded pixels. The later tests follow
 * pictures built from a source function, which can be decoded again after an upload or decoded in
 * the background.
 */
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Media;

public class PictureCacheTests
{
    [Fact]
    public void Textures_upload_on_first_use_once_and_go_on_release()
    {
        using var device = new SoftwareGraphicsDevice(16, 16);
        using var cache = new PictureCache(device);
        var picture = cache.Load("food_tomato", TestPictures.Quadrants().EncodePng());
        // Loading decodes the picture but does not touch the device.
        Assert.Equal(0, device.LiveTextureCount);

        var first = cache.GetTexture(picture);
        // Looks the picture up by name, so the equality below also proves that the cache returns
        // the one it uploaded before.
        var second = cache.GetTexture(cache.Get("food_tomato"));

        Assert.Equal(first, second);
        Assert.Equal((8, 6), (first.Width, first.Height));
        Assert.Equal(1, device.LiveTextureCount);

        cache.Release("food_tomato");
        Assert.Equal(0, device.LiveTextureCount);
        Assert.False(cache.Contains("food_tomato"));
    }

    [Fact]
    public void Replacing_a_picture_destroys_the_old_texture()
    {
        using var device = new SoftwareGraphicsDevice(16, 16);
        using var cache = new PictureCache(device);
        cache.GetTexture(cache.Load("plate", TestPictures.Quadrants().EncodePng()));

        // Solid names the picture "plate" too, and Add replaces an entry of the same name together
        // with its texture.
        cache.Add(TestPictures.Solid("plate", 2, 2, Color32.White));
        var texture = cache.GetTexture(cache.Get("plate"));

        // A count of 1 after two uploads means the 8 x 6 texture was destroyed; the width of 2
        // shows which one is left.
        Assert.Equal(1, device.LiveTextureCount);
        Assert.Equal(2, texture.Width);
    }

    [Fact]
    public void A_picture_never_loaded_logs_once_and_placeholders_share_a_texture()
    {
        using var device = new SoftwareGraphicsDevice(16, 16);
        using var cache = new PictureCache(device);
        var name = $"unknown-{Guid.NewGuid():N}";

        var a = cache.Get(name);
        var b = cache.Get(name);
        // Three bytes that are no picture also give a placeholder, which reaches the cache by
        // another route than an unknown name.
        var other = cache.Load($"broken-{Guid.NewGuid():N}", [0, 1, 2]);

        Assert.True(a.IsPlaceholder);
        Assert.Same(a, b);
        Assert.Single(Log.Lines, l => l.Message.Contains(name));
        // Two placeholder pictures with different names map to one texture, so many missing
        // pictures cost a single upload.
        Assert.Equal(cache.GetTexture(a), cache.GetTexture(other));
        Assert.Equal(1, device.LiveTextureCount);
    }

    [Fact]
    public void Releasing_textures_keeps_pictures_and_uploads_again_when_drawn()
    {
        using var device = new SoftwareGraphicsDevice(16, 16);
        // Declared without using, because Dispose is called by hand below and its effect is
        // asserted.
        var cache = new PictureCache(device);
        var picture = cache.Load("a", TestPictures.Quadrants().EncodePng());
        cache.GetTexture(picture);
        // Adds the placeholder's texture, so ReleaseTextures has to destroy that one as well for
        // the count to reach 0.
        cache.GetTexture(cache.Get("missing-in-release-test"));

        cache.ReleaseTextures();
        Assert.Equal(0, device.LiveTextureCount);
        Assert.True(cache.Contains("a"));

        cache.GetTexture(picture);
        Assert.Equal(1, device.LiveTextureCount);
        cache.Dispose();
        Assert.Equal(0, device.LiveTextureCount);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void An_uploaded_picture_that_can_be_decoded_again_lets_its_pixels_go_until_something_reads_them()
    {
        using var device = new SoftwareGraphicsDevice(16, 16);
        using var cache = new PictureCache(device);
        var png = TestPictures.Quadrants().EncodePng();
        var expected = Picture.Decode("expected", png).Rgba;
        var decodes = 0;
        // The source is a function, so the cache can drop the pixels after an upload and still get
        // them back; the counter shows how often that happens.
        var picture = Picture.Decode("food_tomato", () => { decodes++; return png; });
        cache.Add(picture);

        cache.GetTexture(picture);
        Assert.Equal(0, picture.PixelBytes);

        // A reader gets the same pixels back, decoded again; they stay from then on, through a new upload too.
        Assert.Equal(expected, picture.Rgba);
        cache.ReleaseTextures();
        cache.GetTexture(picture);
        // 8 x 6 pixels of 4 bytes, 192 in all: once read back, the pixels survive another upload.
        Assert.Equal(8 * 6 * 4, picture.PixelBytes);
        // One decode for the first upload and one for the read of Rgba; the second upload used the
        // pixels already held.
        Assert.Equal(2, decodes);
    }

    [Fact]
    public void Pictures_without_a_source_keep_their_pixels_and_a_source_that_fails_later_gives_a_transparent_picture()
    {
        using var device = new SoftwareGraphicsDevice(16, 16);
        using var cache = new PictureCache(device);
        var made = TestPictures.Solid("made", 2, 2, Color32.White);
        var bytes = TestPictures.Quadrants().EncodePng();
        var gone = $"gone-{Guid.NewGuid():N}";
        // The lambda reads the variable bytes when it is called, so setting it to null later makes
        // the next decode throw, like a bundle that has been closed.
        var closing = Picture.Decode(gone, () => bytes ?? throw new ObjectDisposedException("bundle"));
        cache.Add(made);
        cache.Add(closing);

        cache.GetTexture(made);
        cache.GetTexture(closing);
        // Has to come after the uploads, which need a first decode that works.
        bytes = null;

        // Nothing can bring these pixels back, so the upload must leave all 16 bytes in place.
        Assert.Equal(2 * 2 * 4, made.PixelBytes);
        Assert.Equal((8, 6), (closing.Width, closing.Height));
        // Reading Rgba starts the second decode, which fails; the size stays known, so the result
        // is 8 x 6 with each byte 0.
        Assert.All(closing.Rgba, b => Assert.Equal(0, b));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"Picture '{gone}' cannot be decoded again"));
    }

    [Fact]
    public void A_picture_decoded_in_the_background_draws_nothing_until_its_pixels_are_there()
    {
        using var device = new SoftwareGraphicsDevice(16, 16);
        using var cache = new PictureCache(device);
        var png = TestPictures.Quadrants().EncodePng();
        using var gate = new ManualResetEventSlim();
        var decodes = 0;
        // The size is given up front, since it is needed before anything is decoded. The source
        // waits on the gate, which holds the decode open while the test looks at the state in
        // between.
        var picture = Picture.DecodeInBackground("food_tomato", 8, 6, () => { decodes++; gate.Wait(); return png; });
        cache.Add(picture);

        // Nothing is decoded before the picture is first to be drawn.
        Assert.False(picture.IsDecoded);
        Assert.Equal(0, decodes);
        Assert.False(cache.GetTexture(picture).IsValid);
        // Asking again while the decode is waiting must not start another; the final count of 2
        // would be higher.
        Assert.False(cache.GetTexture(picture).IsValid);
        Assert.Equal(0, device.LiveTextureCount);

        gate.Set();
        // The decode ends on another thread, so the test polls, with a limit of ten seconds
        // instead of hanging.
        Assert.True(SpinWait.SpinUntil(() => picture.IsDecoded, TimeSpan.FromSeconds(10)));
        Assert.True(cache.GetTexture(picture).IsValid);
        Assert.Equal(0, picture.PixelBytes);
        // The upload dropped the pixels, so this read decodes a second time; the gate stays set
        // and does not block it.
        Assert.Equal(Picture.Decode("expected", png).Rgba, picture.Rgba);
        Assert.Equal(2, decodes);
    }

    /// <summary>
    /// Each row holds a label for the picture's name, a source that fails in its own way, and the
    /// start of the reason expected in the log. For "closed" the reason is the exception's own
    /// message.
    /// </summary>
    public static TheoryData<string, Func<byte[]?>, string> BrokenInTheBackground => new()
    {
        { "missing", () => null, "it is missing" },
        { "garbage", () => [1, 2, 3], "it cannot be decoded" },
        { "resized", () => TestPictures.Quadrants(4, 4).EncodePng(), "it is 4 x 4, not the 8 x 6 its entry says" },
        { "closed", () => throw new ObjectDisposedException("bundle"), "Cannot access a disposed object" },
    };

    [Theory]
    [MemberData(nameof(BrokenInTheBackground))]
    public void A_picture_that_fails_in_the_background_logs_why_and_shows_the_placeholder_at_its_size(string kind, Func<byte[]?> source, string why)
    {
        var name = $"{kind}-{Guid.NewGuid():N}";
        var picture = Picture.DecodeInBackground(name, 8, 6, source);

        // The picture was never drawn, so reading Rgba has to bring about the decode and return
        // its outcome.
        var pixels = picture.Rgba;

        // The placeholder is made at the declared 8 x 6, not at Picture.PlaceholderSize, so a
        // layout built on that size still holds.
        Assert.Equal(8 * 6 * 4, pixels.Length);
        Assert.Equal(new Color32(120, 60, 70), new Color32(pixels[0], pixels[1], pixels[2], pixels[3]));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith($"Picture '{name}': {why}") && l.Message.EndsWith("drawing a placeholder"));
    }
}
