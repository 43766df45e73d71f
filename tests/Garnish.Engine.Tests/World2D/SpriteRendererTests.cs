/*
 * Checks by sampling pixels how a sprite renderer's settings reach the picture: sorting order,
 * pivot, flip, size, tint, alpha, flash and the switches that hide it. Each test changes the
 * renderer, calls Frame on a WorldScene and looks at points near the origin, which is pixel 54, 96
 * at 10 pixels per unit. Several tests take all their frames first and compare afterwards, so they
 * rely on an earlier picture staying intact when a later one is drawn.
 */
using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Tests.Media;
using Garnish.Engine.World2D;

namespace Garnish.Engine.Tests.World2D;

public class SpriteRendererTests
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);

    [Theory]
    [InlineData(1, 0, 255, 0, 0)]   // red has the higher order: on top although enabled first
    [InlineData(0, 1, 0, 0, 255)]
    [InlineData(0, 0, 0, 0, 255)]   // equal orders: the later enabled is on top
    public void Higher_sorting_order_draws_on_top_whatever_the_order_of_creation(int redOrder, int blueOrder, byte r, byte g, byte b)
    {
        using var world = new WorldScene();
        world.AddSprite("red", Red, Vector2.Zero, order: redOrder);
        world.AddSprite("blue", Blue, new Vector2(0.3f, 0), order: blueOrder);

        var image = world.Frame();

        // Red covers columns 49 to 59 and blue, shifted by 0.3, covers 52 to 62. Column 55 lies
        // under both, so its colour tells which one is on top.
        Assert.True(TestPictures.Near(new Color32(r, g, b), image.GetPixel(55, 96)));
    }

    [Fact]
    public void Pivot_flip_and_size_place_the_picture()
    {
        using var world = new WorldScene();
        // Left half red, right half blue; pivot at the picture's left edge.
        var rgba = new byte[4 * 2 * 4];
        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 2; y++)
        {
            var c = x < 2 ? Red : Blue;
            // Four bytes per pixel in rows of four: x 2, y 1 starts at byte (1 * 4 + 2) * 4 = 24.
            var i = (y * 4 + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, 255);
        }
        // The pivot is at the left edge, halfway up, so the picture extends only to the right of
        // the object's position until it is flipped.
        var sprite = new Sprite("halves", new Picture("halves", 4, 2, rgba), new RectF(0, 0, 4, 2), new Vector2(0, 0.5f), 4);
        var renderer = new GameObject("halves").AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = new Vector2(2, 1);   // 20 x 10 pixels to the right of the origin

        var plain = world.Frame();
        renderer.FlipX = true;                // mirrored around the pivot: now 20 pixels to the left, blue outermost
        var flipped = world.Frame();

        // Plain, red covers columns 54 to 64 and blue 64 to 74, leaving 50 empty. Flipped about
        // column 54, red covers 44 to 54 and blue 34 to 44, so 50 turns red and 38 blue.
        Assert.True(TestPictures.Near(Red, plain.GetPixel(58, 96)));
        Assert.True(TestPictures.Near(Blue, plain.GetPixel(70, 96)));
        Assert.True(TestPictures.Near(Color32.Black, plain.GetPixel(50, 96)));
        Assert.True(TestPictures.Near(Red, flipped.GetPixel(50, 96)));
        Assert.True(TestPictures.Near(Blue, flipped.GetPixel(38, 96)));
    }

    [Fact]
    public void Tint_alpha_and_flash_change_the_drawn_colour()
    {
        using var world = new WorldScene();
        var renderer = world.AddSprite("white", Color32.White, Vector2.Zero);
        // The tint multiplies the picture, and white times red is pure red.
        renderer.Tint = new Color32(255, 0, 0);
        var tinted = world.Frame();
        // The tint goes back to white first, so that only the flash acts on the blue square. No
        // flash colour is set here, so the white result also checks the default.
        renderer.Tint = Color32.White;
        renderer.Sprite = WorldScene.Square(Blue, "blue");
        renderer.FlashAmount = 1;
        var flashed = world.Frame();
        // The flash is switched off again, so that the black result is due to the alpha of zero
        // alone.
        renderer.FlashAmount = 0;
        renderer.Alpha = 0;
        var hidden = world.Frame();

        Assert.True(TestPictures.Near(Red, tinted.GetPixel(54, 96)));
        Assert.True(TestPictures.Near(Color32.White, flashed.GetPixel(54, 96), 10));
        Assert.True(TestPictures.Near(Color32.Black, hidden.GetPixel(54, 96)));
    }

    [Theory]
    // Half a red flash over blue meets in the middle; a full one is the flash colour; none leaves the picture.
    [InlineData(0.5f, 128, 0, 128)]
    [InlineData(1f, 255, 0, 0)]
    [InlineData(0f, 0, 0, 255)]
    public void A_flash_blends_the_picture_towards_its_flash_colour(float amount, byte r, byte g, byte b)
    {
        using var world = new WorldScene();
        var renderer = world.AddSprite("blue", Blue, Vector2.Zero);
        renderer.FlashColor = Red;
        // The result is blue * (1 - amount) + red * amount; at 0.5 both channels come to 127.5.
        // The check allows a difference of 10, which leaves room for rounding.
        renderer.FlashAmount = amount;

        var image = world.Frame();

        Assert.True(TestPictures.Near(new Color32(r, g, b), image.GetPixel(54, 96), 10), $"drew {image.GetPixel(54, 96)}");
    }

    [Fact]
    public void A_disabled_renderer_or_inactive_object_is_not_drawn()
    {
        using var world = new WorldScene();
        var renderer = world.AddSprite("red", Red, Vector2.Zero);
        renderer.Enabled = false;
        var disabled = world.Frame();
        // Enabled again before the object is made inactive, so that each black frame has a single
        // cause. The last frame proves that both switches can be undone.
        renderer.Enabled = true;
        renderer.GameObject.SetActive(false);
        var inactive = world.Frame();
        renderer.GameObject.SetActive(true);
        var shown = world.Frame();

        Assert.True(TestPictures.Near(Color32.Black, disabled.GetPixel(54, 96)));
        Assert.True(TestPictures.Near(Color32.Black, inactive.GetPixel(54, 96)));
        Assert.True(TestPictures.Near(Red, shown.GetPixel(54, 96)));
    }
}
