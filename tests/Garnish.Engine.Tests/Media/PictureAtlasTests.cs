/*
 * Tests a PictureAtlas that cuts named sprites out of one 64 x 32 picture. Add checks a rectangle
 * and stores it under a name, and Get turns the entry into a sprite that shares the atlas picture;
 * bad rectangles and unknown names are reported in the log instead of thrown.
 */
using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Media;

public class PictureAtlasTests
{
    private readonly PictureAtlas _atlas = new("icons", TestPictures.Solid("icons.png", 64, 32, Color32.White));

    [Fact]
    public void Entries_are_sprites_cut_from_the_atlas_picture()
    {
        Assert.True(_atlas.Add("topicon_gold", new RectF(32, 0, 32, 32), new Vector2(0.5f, 1f), 64));

        var sprite = _atlas.Get("topicon_gold");

        Assert.Same(_atlas.Picture, sprite.Picture);
        Assert.Equal(new RectF(32, 0, 32, 32), sprite.Source);
        // The last argument of Add is pixels per world unit: 32 pixels / 64 gives 0.5 on both
        // axes.
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.WorldSize);
        Assert.Equal(new Vector2(0.5f, 1f), sprite.Pivot);
    }

    /// <summary>
    /// In order: the right edge is 40 + 32 = 72, past 64; the left edge is negative; the bottom is
    /// 30 + 8 = 38, past 32; the width is zero.
    /// </summary>
    [Theory]
    [InlineData(40, 0, 32, 32)]
    [InlineData(-1, 0, 8, 8)]
    [InlineData(0, 30, 8, 8)]
    [InlineData(0, 0, 0, 8)]
    public void Entries_outside_the_picture_are_refused(float x, float y, float width, float height)
    {
        var name = $"bad-{Guid.NewGuid():N}";

        Assert.False(_atlas.Add(name, new RectF(x, y, width, height), new Vector2(0.5f, 0.5f)));

        Assert.False(_atlas.Contains(name));
        Assert.True(Log.Contains(LogLevel.Error, $"entry '{name}'"));
    }

    [Fact]
    public void A_missing_entry_gives_a_placeholder_sprite_and_an_error()
    {
        var name = $"absent-{Guid.NewGuid():N}";

        var sprite = _atlas.Get(name);

        Assert.True(sprite.IsPlaceholder);
        Assert.True(Log.Contains(LogLevel.Error, $"Atlas 'icons' has no entry '{name}'"));
    }
}
