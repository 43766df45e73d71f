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
        Assert.Equal(0, device.LiveTextureCount);

        var first = cache.GetTexture(picture);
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

        cache.Add(TestPictures.Solid("plate", 2, 2, Color32.White));
        var texture = cache.GetTexture(cache.Get("plate"));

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
        var other = cache.Load($"broken-{Guid.NewGuid():N}", [0, 1, 2]);

        Assert.True(a.IsPlaceholder);
        Assert.Same(a, b);
        Assert.Single(Log.Lines, l => l.Message.Contains(name));
        Assert.Equal(cache.GetTexture(a), cache.GetTexture(other));
        Assert.Equal(1, device.LiveTextureCount);
    }

    [Fact]
    public void Releasing_textures_keeps_pictures_and_uploads_again_when_drawn()
    {
        using var device = new SoftwareGraphicsDevice(16, 16);
        var cache = new PictureCache(device);
        var picture = cache.Load("a", TestPictures.Quadrants().EncodePng());
        cache.GetTexture(picture);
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
}
