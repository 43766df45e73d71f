/*
 * Checks the camera's conversion between world and screen positions, and what cameras draw:
 * culling by layer and view, depth order, viewports and render targets. WorldScene supplies a
 * world with one camera and a software device, and its Frame returns the picture to sample. In the
 * default scene the origin falls on pixel 54, 96 at 10 pixels per unit, which is where the sampled
 * positions come from.
 */
using System.Numerics;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Tests.Media;
using Garnish.Engine.World2D;

namespace Garnish.Engine.Tests.World2D;

public class CameraTests
{
    /// <summary>
    /// OrthographicSize is half the height of the view in world units, so 9.6 on 1920 pixels gives
    /// 960 / 9.6 = 100 pixels per unit. Fourth row: 4.8 gives 200, so the point 1, -2 lands at 540
    /// + 200 = 740 and 960 + 400 = 1360.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Conversions => new()
    {
        // camera x, y, size, world x, world y -> pixel x, y on a 1080 x 1920 screen (ppu = 960 / size)
        { 0, 0, 9.6f, 0, 0, 540, 960 },
        { 0, 0, 9.6f, 1, 1, 640, 860 },          // world Y points up, pixels down
        { 2, -3, 9.6f, 2, -3, 540, 960 },        // the camera's position is the centre of the view
        { 0, 0, 4.8f, 1, -2, 740, 1360 },        // half the size doubles the pixels per unit
        { 0, 0, 9.6f, -5.4f, 9.6f, 0, 0 },       // the top left corner of the view
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void World_and_screen_positions_convert_both_ways(float cx, float cy, float size, float wx, float wy, float px, float py)
    {
        using var world = new WorldScene(1080, 1920);
        world.Camera.Transform.LocalPosition = new Vector2(cx, cy);
        world.Camera.OrthographicSize = size;

        var pixels = world.Camera.WorldToScreen(new Vector2(wx, wy));
        Assert.Equal(px, pixels.X, 0.01f);
        Assert.Equal(py, pixels.Y, 0.01f);
        var back = world.Camera.ScreenToWorld(pixels);
        Assert.Equal(wx, back.X, 0.001f);
        Assert.Equal(wy, back.Y, 0.001f);
    }

    [Fact]
    public void Conversion_follows_the_letterboxed_reference_area_and_the_viewport()
    {
        // A landscape back buffer: the portrait reference area is 540 x 960 pixels, centred with bars 690 wide.
        using var world = new WorldScene(1920, 960);
        // The right half of the reference area, not of the back buffer: it starts at 690 + 270 =
        // 960 and is 270 wide, so its centre is at 960 + 135 = 1095.
        world.Camera.Viewport = new RectF(0.5f, 0, 0.5f, 1);

        Assert.Equal(new RectF(960, 0, 270, 960), world.Camera.PixelRect);
        var centre = world.Camera.WorldToScreen(Vector2.Zero);
        Assert.Equal(1095, centre.X, 0.01f);
        Assert.Equal(480, centre.Y, 0.01f);
        Assert.Equal(50, world.Camera.PixelsPerUnit, 0.01f);
    }

    [Fact]
    public void A_rotated_camera_turns_the_world_the_other_way()
    {
        using var world = new WorldScene(1080, 1920);
        world.Camera.Transform.LocalRotation = 90;
        // Turned a quarter counter-clockwise, the camera's right is world up, so world +X shows below its centre.
        var pixels = world.Camera.WorldToScreen(new Vector2(1, 0));
        Assert.Equal(540, pixels.X, 0.01f);
        Assert.Equal(1060, pixels.Y, 0.01f);
    }

    [Fact]
    public void Only_sprites_on_masked_layers_and_inside_the_view_are_drawn()
    {
        using var world = new WorldScene();
        world.AddSprite("seen", new Color32(255, 0, 0), new Vector2(0, 0));
        world.AddSprite("wrong layer", new Color32(0, 255, 0), new Vector2(2, 0), layer: 3);
        world.AddSprite("far away", new Color32(0, 0, 255), new Vector2(40, 0));
        // A unit square centred at 5.6 begins at 5.1, while the view ends at 5.4. Only pixels 105
        // to 107 show it, so culling by the centre alone would lose it.
        world.AddSprite("on the edge", new Color32(255, 255, 0), new Vector2(5.6f, 0));
        world.Camera.CullingMask = LayerMask.Everything & ~LayerMask.Of(3);

        var image = world.Frame();

        // The count is needed for the far sprite: it lies outside the picture, so no pixel could
        // show whether it had been skipped or drawn in vain.
        Assert.Equal(2, WorldSpace2D.For(world.World).DrawStage.SpritesDrawn);
        Assert.True(TestPictures.Near(new Color32(255, 0, 0), image.GetPixel(54, 96)));
        Assert.True(TestPictures.Near(Color32.Black, image.GetPixel(74, 96)));
        Assert.True(TestPictures.Near(new Color32(255, 255, 0), image.GetPixel(107, 96)));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_only_inside_their_viewports()
    {
        using var world = new WorldScene();
        // At this scale the red sprite fills the whole view, so any pixel that is not red must
        // come from the other camera.
        world.AddSprite("red", new Color32(255, 0, 0), Vector2.Zero, scale: 30);
        var top = new GameObject("Top camera").AddComponent<Camera2D>();
        top.OrthographicSize = 9.6f;
        top.Depth = 5;
        top.Viewport = new RectF(0, 0, 1, 0.5f);
        top.BackgroundColor = new Color32(0, 0, 255);
        // Draws no sprites, only its blue background. Were it drawn before the main camera, the
        // red sprite would cover it.
        top.CullingMask = LayerMask.Nothing;
        world.Camera.Depth = 1;

        var image = world.Frame();

        // Row 40 is in the upper half, which the top camera covers; row 150 is in the lower half,
        // which it must leave alone.
        Assert.True(TestPictures.Near(new Color32(0, 0, 255), image.GetPixel(54, 40)));
        Assert.True(TestPictures.Near(new Color32(255, 0, 0), image.GetPixel(54, 150)));
    }

    [Fact]
    public void A_camera_with_a_render_target_draws_into_it_and_not_onto_the_screen()
    {
        using var world = new WorldScene();
        world.AddSprite("red", new Color32(255, 0, 0), Vector2.Zero);
        var target = new RenderTarget("photo", 40, 40);
        world.Camera.TargetTexture = target;
        world.Camera.OrthographicSize = 2;
        world.Camera.BackgroundColor = new Color32(0, 0, 255);

        var screen = world.Frame();
        var pixels = world.Device.ReadTargetRgb(target.GetTexture(world.Device));

        Assert.True(TestPictures.Near(Color32.Black, screen.GetPixel(54, 96)));
        // Three bytes per pixel, row by row, 40 pixels to a row: At(5, 5) starts at byte (5 * 40 +
        // 5) * 3 = 615.
        Color32 At(int x, int y) => new(pixels[(y * 40 + x) * 3], pixels[(y * 40 + x) * 3 + 1], pixels[(y * 40 + x) * 3 + 2]);
        // Size 2 over 40 pixels: 10 pixels per unit, so the unit square covers 15..25.
        Assert.True(TestPictures.Near(new Color32(255, 0, 0), At(20, 20)));
        Assert.True(TestPictures.Near(new Color32(0, 0, 255), At(5, 5)));
    }
}
