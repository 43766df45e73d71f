/*
 * Tests drawing on a SoftwareGraphicsDevice by reading pixels back. Most tests pass their draw
 * calls to Frame, which wraps them in BeginFrame and EndFrame on a 100 x 80 screen and returns the
 * finished picture. They cover shapes, tint and flash, blending, clipping, render targets and
 * texture updates. Sample points are chosen so that a wrong result gives another colour there,
 * often the Background colour that Frame clears to. The device belongs to the test instance, so
 * texture counts start at zero for each case.
 */
using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Tests.Media;

public class SoftwareGraphicsDeviceTests : IDisposable
{
    private static readonly Color32 Background = new(20, 30, 40);
    private readonly SoftwareGraphicsDevice _device = new(100, 80);

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Clears to Background, draws and captures. The capture has to follow EndFrame, because
    /// reading the screen returns the last finished frame, not the one being drawn.
    /// </summary>
    private RgbImage Frame(Action draw)
    {
        _device.BeginFrame(Background);
        draw();
        _device.EndFrame();
        return RgbImage.CaptureScreen(_device);
    }

    /// <summary>
    /// Draws the whole texture into an upright rectangle. The corners go to DrawQuad as top left,
    /// top right, bottom right, bottom left; another order would turn or mirror the picture.
    /// </summary>
    private static void Quad(IGraphicsDevice device, TextureHandle texture, RectF destination, Color32 tint, float flash = 0)
    {
        var tl = new Vector2(destination.X, destination.Y);
        device.DrawQuad(texture, new RectF(0, 0, texture.Width, texture.Height), tl, tl + new Vector2(destination.Width, 0),
            tl + new Vector2(destination.Width, destination.Height), tl + new Vector2(0, destination.Height), tint, flash);
    }

    [Fact]
    public void The_screen_is_read_back_at_its_size_as_the_last_finished_frame()
    {
        var first = Frame(() => _device.FillRoundedRect(new RectF(0, 0, 100, 80), 0, new Color32(200, 100, 50)));

        _device.BeginFrame(Color32.Black);
        // Taken between BeginFrame and EndFrame, so it must still show the first frame, although
        // the new one has already been cleared to black.
        var during = RgbImage.CaptureScreen(_device);
        _device.EndFrame();

        Assert.Equal((100, 80), (first.Width, first.Height));
        Assert.Equal(new Color32(200, 100, 50), first.GetPixel(50, 40));
        Assert.Equal(new Color32(200, 100, 50), during.GetPixel(50, 40));
        Assert.Equal(Color32.Black, RgbImage.CaptureScreen(_device).GetPixel(50, 40));
    }

    [Fact]
    public void Rounded_rectangles_leave_their_corners_and_circles_their_outside()
    {
        var red = new Color32(220, 40, 40);
        var frame = Frame(() =>
        {
            _device.FillRoundedRect(new RectF(10, 10, 40, 30), 12, red);
            _device.FillCircle(new Vector2(75, 40), 15, Color32.White);
        });

        Assert.Equal(red, frame.GetPixel(30, 25));
        Assert.Equal(red, frame.GetPixel(30, 11));
        // The corner's arc is centred on (22, 22) with radius 12; this pixel is about 16 away and
        // stays uncovered, while (30, 11) on the straight top edge is filled.
        Assert.Equal(Background, frame.GetPixel(10, 10));
        Assert.Equal(Background, frame.GetPixel(49, 39));
        Assert.Equal(Color32.White, frame.GetPixel(75, 40));
        Assert.Equal(Color32.White, frame.GetPixel(75, 27));
        // Lies 13 across and 12 up from the centre, about 17.7 away: inside the circle's bounding
        // box but outside its radius of 15.
        Assert.Equal(Background, frame.GetPixel(62, 28));
    }

    /// <summary>
    /// Flash moves the texture colour towards white, then the tint multiplies it. With flash 0.5,
    /// (200, 100, 0) becomes 200 + 55 / 2 = 227.5, 177.5 and 127.5. The last row fixes the order:
    /// full flash gives white and the blue tint then gives blue, whereas tinting first would end in
    /// white.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 255, 0f, 200, 100, 0)]
    [InlineData(255, 0, 0, 255, 0f, 200, 0, 0)]
    [InlineData(255, 255, 255, 255, 1f, 255, 255, 255)]
    [InlineData(255, 255, 255, 255, 0.5f, 228, 178, 128)]
    [InlineData(0, 0, 255, 255, 1f, 0, 0, 255)]
    public void Quads_apply_flash_then_tint(byte r, byte g, byte b, byte a, float flash, byte er, byte eg, byte eb)
    {
        var texture = _device.CreateTexture(4, 4, TestPictures.Solid("t", 4, 4, new Color32(200, 100, 0)).Rgba);

        var frame = Frame(() => Quad(_device, texture, new RectF(20, 20, 40, 40), new Color32(r, g, b, a), flash));

        Assert.True(TestPictures.Near(new Color32(er, eg, eb), frame.GetPixel(40, 40)), $"got {frame.GetPixel(40, 40)}");
    }

    [Fact]
    public void Tint_alpha_and_texture_alpha_blend_over_what_is_below()
    {
        var texture = _device.CreateTexture(2, 2, TestPictures.Solid("half", 2, 2, new Color32(255, 255, 255, 128)).Rgba);

        var frame = Frame(() =>
        {
            // The left half gets its transparency from the texture's alpha of 128, the right half
            // from a tint alpha of 0.5, and both should blend alike.
            Quad(_device, texture, new RectF(0, 0, 50, 80), Color32.White);
            Quad(_device, _device.CreateTexture(2, 2, TestPictures.Solid("w", 2, 2, Color32.White).Rgba), new RectF(50, 0, 50, 80), Color32.White.WithAlpha(0.5f));
        });

        // Source over background with alpha 128 / 255, for red 20 + 235 * 128 / 255 = 137 in whole
        // numbers; the full result is (137, 142, 147).
        var expected = new Color32((byte)(20 + (235 * 128 / 255)), (byte)(30 + (225 * 128 / 255)), (byte)(40 + (215 * 128 / 255)));
        Assert.True(TestPictures.Near(expected, frame.GetPixel(25, 40)), $"got {frame.GetPixel(25, 40)}");
        Assert.True(TestPictures.Near(expected, frame.GetPixel(75, 40)), $"got {frame.GetPixel(75, 40)}");
    }

    [Fact]
    public void A_source_rectangle_picks_part_of_the_texture_and_a_rotated_quad_turns_it()
    {
        var quadrants = TestPictures.Quadrants(8, 8).ToPicture("q");
        var texture = _device.CreateTexture(8, 8, quadrants.Rgba);

        var frame = Frame(() =>
        {
            // Only the right (blue) half, stretched over 40 x 40.
            _device.DrawQuad(texture, new RectF(4, 1, 4, 7), new Vector2(0, 0), new Vector2(40, 0), new Vector2(40, 40), new Vector2(0, 40), Color32.White, 0);
            // The whole picture turned a quarter clockwise: its green top row ends up on the right.
            _device.DrawQuad(texture, new RectF(0, 0, 8, 8), new Vector2(96, 40), new Vector2(96, 80), new Vector2(56, 80), new Vector2(56, 40), Color32.White, 0);
        });

        Assert.Equal(new Color32(0, 0, 255), frame.GetPixel(5, 20));
        Assert.Equal(new Color32(0, 0, 255), frame.GetPixel(35, 20));
        // The turned picture is 40 pixels for 8 texels, 5 each, so its top row covers x from 91 to
        // 96. Its red left half ends up above and its blue right half below.
        Assert.Equal(new Color32(0, 255, 0), frame.GetPixel(94, 60));
        Assert.Equal(new Color32(255, 0, 0), frame.GetPixel(80, 45));
        Assert.Equal(new Color32(0, 0, 255), frame.GetPixel(65, 75));
    }

    [Fact]
    public void Clips_nest_by_intersection_and_pop_back()
    {
        var frame = Frame(() =>
        {
            _device.PushClip(new RectF(10, 10, 50, 50));
            // Intersects with the clip already active: x 10 to 60 and 30 to 80 leave 30 to 60, y
            // 10 to 60 and 0 to 30 leave 10 to 30.
            _device.PushClip(new RectF(30, 0, 50, 30));
            _device.FillRoundedRect(new RectF(0, 0, 100, 80), 0, Color32.White);
            _device.PopClip();
            // Lies within the first clip but outside the second, so it appears only if the pop
            // restored the first.
            _device.FillCircle(new Vector2(15, 55), 3, new Color32(255, 0, 0));
            _device.PopClip();
            // Lies outside both clips, so it shows that the last pop removed clipping altogether.
            _device.FillCircle(new Vector2(90, 70), 3, new Color32(0, 255, 0));
        });

        Assert.Equal(Color32.White, frame.GetPixel(40, 20));
        // This point and the next lie in the first clip alone, and (70, 20) in the second alone; a
        // clip that replaced the other instead of intersecting would fill some of them.
        Assert.Equal(Background, frame.GetPixel(20, 20));
        Assert.Equal(Background, frame.GetPixel(40, 40));
        Assert.Equal(Background, frame.GetPixel(70, 20));
        Assert.Equal(new Color32(255, 0, 0), frame.GetPixel(15, 55));
        Assert.Equal(new Color32(0, 255, 0), frame.GetPixel(90, 70));
    }

    [Fact]
    public void A_render_target_is_drawn_into_and_then_drawn_like_a_texture()
    {
        var target = _device.CreateRenderTarget(20, 20);

        var frame = Frame(() =>
        {
            // Until EndTarget, clearing and drawing go to the target instead of the screen, even
            // though a frame is open.
            _device.BeginTarget(target, new Color32(0, 0, 255));
            _device.FillRoundedRect(new RectF(0, 0, 10, 20), 0, new Color32(255, 255, 0));
            _device.EndTarget();
            // Drawn after EndTarget, so finding it on the screen proves that output has switched
            // back.
            _device.FillCircle(new Vector2(90, 70), 4, Color32.White);
            Quad(_device, target, new RectF(0, 0, 40, 40), Color32.White);
        });

        var inTarget = _device.ReadTargetRgb(target);
        // The first three bytes are red, green and blue of the top left pixel, in the yellow half.
        Assert.Equal((255, 255, 0), (inTarget[0], inTarget[1], inTarget[2]));
        // The 20 x 20 target is drawn at 40 x 40, so its yellow half covers x 0 to 20 and the blue
        // clear colour the rest.
        Assert.Equal(new Color32(255, 255, 0), frame.GetPixel(5, 20));
        Assert.Equal(new Color32(0, 0, 255), frame.GetPixel(35, 20));
        Assert.Equal(Color32.White, frame.GetPixel(90, 70));
        // Clearing the target to blue must not have touched the screen around it.
        Assert.Equal(Background, frame.GetPixel(60, 20));
    }

    [Fact]
    public void Updating_a_texture_changes_what_is_drawn_and_destroyed_textures_are_gone()
    {
        var texture = _device.CreateTexture(2, 2, TestPictures.Solid("a", 2, 2, new Color32(255, 0, 0)).Rgba);
        // Replaces the pixels under the same handle, so code that holds the handle draws the new
        // content.
        _device.UpdateTexture(texture, TestPictures.Solid("b", 2, 2, new Color32(0, 255, 0)).Rgba);

        var frame = Frame(() => Quad(_device, texture, new RectF(0, 0, 100, 80), Color32.White));
        Assert.Equal(new Color32(0, 255, 0), frame.GetPixel(50, 40));

        _device.DestroyTexture(texture);
        Assert.Equal(0, _device.LiveTextureCount);
        // The handle keeps its width and height after the texture is gone, so the call can still
        // be made; it has to draw nothing and not throw.
        var after = Frame(() => Quad(_device, texture, new RectF(0, 0, 100, 80), Color32.White));
        Assert.Equal(Background, after.GetPixel(50, 40));
    }

    [Fact]
    public void Rows_of_a_texture_without_mipmaps_are_replaced_in_place_and_other_textures_refuse_it()
    {
        // Row updates need a texture made with mipmaps off; the one below takes the default and is
        // refused.
        var texture = _device.CreateTexture(2, 2, TestPictures.Solid("a", 2, 2, new Color32(255, 0, 0)).Rgba, mipmaps: false);
        var mipmapped = _device.CreateTexture(2, 2, TestPictures.Solid("m", 2, 2, new Color32(255, 0, 0)).Rgba);

        // Replaces one row starting at row 1: 2 pixels of 4 bytes. Row 0 must stay red.
        _device.UpdateTextureRows(texture, 1, 1, TestPictures.Solid("row", 2, 1, new Color32(0, 0, 255)).Rgba);
        _device.UpdateTextureRows(mipmapped, 1, 1, TestPictures.Solid("row", 2, 1, new Color32(0, 0, 255)).Rgba);
        // The 16 bytes do match two rows of two pixels, but rows 1 and 2 reach past a height of 2,
        // so the call is logged and changes nothing.
        _device.UpdateTextureRows(texture, 1, 2, new byte[16]);
        var image = Frame(() =>
        {
            Quad(_device, texture, new RectF(0, 0, 40, 40), Color32.White);
            Quad(_device, mipmapped, new RectF(50, 0, 40, 40), Color32.White);
        });

        // Each texel covers 20 pixels, with centres at y 10 and 30. Sampling at 5 and 35, beyond
        // those centres, keeps smoothing between the rows out of the result.
        Assert.True(TestPictures.Near(new Color32(255, 0, 0), image.GetPixel(20, 5)));
        Assert.True(TestPictures.Near(new Color32(0, 0, 255), image.GetPixel(20, 35)));
        // The refused update left the bottom row of the mipmapped texture red.
        Assert.True(TestPictures.Near(new Color32(255, 0, 0), image.GetPixel(70, 35)));
        Assert.Contains(Garnish.Engine.Services.Logging.Log.Lines, l => l.Message == $"UpdateTextureRows: {mipmapped.Id} is not a texture without mipmaps of this device");
        Assert.Contains(Garnish.Engine.Services.Logging.Log.Lines, l => l.Message.StartsWith($"UpdateTextureRows: rows 1..3 with 16 bytes do not fit a 2x2 texture"));
    }
}
