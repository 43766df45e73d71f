/*
 * Draws small UI scenes and checks the result, mostly by reading single pixels back. Panel builds
 * a coloured rectangle, Draw plays one frame and renders it on a software device, and PixelAt
 * looks up the colour at a position. Positions are in reference units, where the screen is 1080 x
 * 1920, while the device has 540 x 960 pixels, so one pixel covers two units. The last test uses a
 * recording device instead and checks the order of the calls it receives.
 */
using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.UI;

public class DrawingTests
{
    private static readonly Color32 Background = new(10, 10, 10);
    private static readonly Color32 Red = new(230, 40, 40);
    private static readonly Color32 Blue = new(40, 60, 230);

    private static Color32 PixelAt(UiFixture ui, SoftwareGraphicsDevice device, Vector2 reference)
    {
        var rgb = device.ReadScreenRgb(out var width, out _);
        var p = ui.World.Screen.ToPixels(reference);
        // The buffer holds three bytes per pixel, row by row from the top. Reference (500, 400) is
        // pixel (250, 200), so its red byte is at (200 * 540 + 250) * 3 = 324750.
        var i = ((int)p.Y * width + (int)p.X) * 3;
        return new Color32(rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>
    /// The frame has to be played before drawing, so that the scene is up to date. BeginFrame fills
    /// the screen with Background, the colour the tests expect wherever nothing was drawn. The
    /// caller owns the device and disposes it.
    /// </summary>
    private static SoftwareGraphicsDevice Draw(UiFixture ui)
    {
        var device = new SoftwareGraphicsDevice(540, 960);
        ui.Frame();
        device.BeginFrame(Background);
        ui.World.Draw(device);
        device.EndFrame();
        return device;
    }

    private static Image Panel(UiFixture ui, RectTransform? parent, float x, float y, float w, float h, Color32 color)
    {
        var image = ui.Rect("panel", parent, x, y, w, h).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    [Fact]
    public void A_rounded_panel_fills_its_rectangle_but_not_its_corners()
    {
        var ui = new UiFixture();
        Panel(ui, null, 200, 200, 600, 400, Red).CornerRadius = 100;
        using var device = Draw(ui);

        Assert.Equal(Red, PixelAt(ui, device, new Vector2(500, 400)));
        Assert.Equal(Red, PixelAt(ui, device, new Vector2(500, 206)));
        Assert.Equal(Red, PixelAt(ui, device, new Vector2(206, 400)));
        // The corner's circle has its centre at (300, 300) and a radius of 100. This point is
        // about 130 away from it, so it lies outside the shape though inside the rectangle.
        Assert.Equal(Background, PixelAt(ui, device, new Vector2(208, 208)));
        Assert.Equal(Background, PixelAt(ui, device, new Vector2(500, 190)));
        Assert.Equal(Background, PixelAt(ui, device, new Vector2(810, 400)));
    }

    [Fact]
    public void A_mask_clips_its_children_to_its_rectangle_and_can_hide_its_own_graphic()
    {
        var ui = new UiFixture();
        var viewport = Panel(ui, null, 100, 100, 400, 400, Red);
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // The position is relative to the viewport at (100, 100), so this panel covers x from 50
        // to 850 and y from 200 to 300, past the mask on both sides.
        Panel(ui, viewport.Rect, -50, 100, 800, 100, Blue);
        using var device = Draw(ui);

        Assert.Equal(Blue, PixelAt(ui, device, new Vector2(300, 250)));
        Assert.Equal(Background, PixelAt(ui, device, new Vector2(80, 250)));
        Assert.Equal(Background, PixelAt(ui, device, new Vector2(600, 250)));
        // Inside the mask but above the child, so red here would mean that the mask's own graphic
        // was drawn.
        Assert.Equal(Background, PixelAt(ui, device, new Vector2(300, 150)));
    }

    [Theory]
    [InlineData(0, 1, "blue")]
    [InlineData(1, 0, "red")]
    public void Canvases_draw_in_sorting_order(int redOrder, int blueOrder, string expected)
    {
        var ui = new UiFixture();
        // Red is created first in both cases, so only the sorting order can put it on top.
        Panel(ui, ui.NewCanvas("red", redOrder), 0, 0, 500, 500, Red);
        Panel(ui, ui.NewCanvas("blue", blueOrder), 0, 0, 500, 500, Blue);
        using var device = Draw(ui);

        Assert.Equal(expected == "red" ? Red : Blue, PixelAt(ui, device, new Vector2(250, 250)));
    }

    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.5f, 120)]
    [InlineData(1f, 230)]
    public void A_canvas_group_fades_its_subtree(float alpha, int expectedRed)
    {
        var ui = new UiFixture();
        var group = ui.Rect("group", null, 0, 0, 1080, 1920);
        group.GameObject.AddComponent<CanvasGroup>().Alpha = alpha;
        Panel(ui, group, 0, 0, 500, 500, Red);
        using var device = Draw(ui);

        // The expected red is 10 + (230 - 10) * alpha, which gives 120 at one half. The margin of
        // 3 allows for rounding.
        Assert.InRange(PixelAt(ui, device, new Vector2(250, 250)).R, expectedRed - 3, expectedRed + 3);
    }

    /// <summary>
    /// The panel spans 200 to 600 both ways. The points show that a horizontal fill grows from the
    /// left, a vertical one from the bottom, and a radial one clockwise from the top around (400,
    /// 400). In the last row (598, 598) is inside the pie but about 25 from the corner circle's
    /// centre at (580, 580), beyond its radius of 20.
    /// </summary>
    public static TheoryData<ImageFillMethod, float, Vector2, Vector2> Fills => new()
    {
        // method, amount, a point that is filled, a point that is not (panel at 200, 200, 400 x 400)
        { ImageFillMethod.Horizontal, 0.5f, new(250, 400), new(550, 400) },
        { ImageFillMethod.Vertical, 0.25f, new(400, 570), new(400, 450) },
        { ImageFillMethod.Radial, 0.25f, new(500, 300), new(300, 300) },
        { ImageFillMethod.Radial, 0.75f, new(300, 500), new(300, 300) },
        // A pie of a rounded panel keeps the panel's rounded corners.
        { ImageFillMethod.Radial, 0.75f, new(500, 500), new(598, 598) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_fill_amount_shows_part_of_the_image(ImageFillMethod method, float amount, Vector2 filled, Vector2 empty)
    {
        var ui = new UiFixture();
        var image = Panel(ui, null, 200, 200, 400, 400, Red);
        image.FillMethod = method;
        image.FillAmount = amount;
        image.CornerRadius = 20;
        using var device = Draw(ui);

        Assert.Equal(Red, PixelAt(ui, device, filled));
        Assert.Equal(Background, PixelAt(ui, device, empty));
    }

    [Fact]
    public void A_picture_with_preserved_aspect_is_centred_inside_a_wider_rectangle()
    {
        var ui = new UiFixture();
        var rgba = Enumerable.Repeat(new byte[] { 40, 60, 230, 255 }, 100 * 200).SelectMany(b => b).ToArray();
        // White as the image's colour leaves the picture's own colours unchanged.
        var image = Panel(ui, null, 0, 0, 800, 400, Color32.White);
        // 100 x 200 fits into 800 x 400 at twice its size, so it covers x from 300 to 500. The
        // point at 250 is in the rectangle but beside the picture.
        image.Sprite = Sprite.Whole(new Picture("tall", 100, 200, rgba));
        image.PreserveAspect = true;
        using var device = Draw(ui);

        Assert.Equal(Blue, PixelAt(ui, device, new Vector2(400, 200)));
        Assert.Equal(Background, PixelAt(ui, device, new Vector2(250, 200)));
    }

    [Fact]
    public void Text_draws_its_letters_inside_its_rectangle()
    {
        var ui = new UiFixture();
        var rect = ui.Rect("label", null, 100, 100, 800, 200);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = "Garnish {VAL}";
        text.SetParameter("VAL", "120");
        text.FontSize = 80;
        using var device = Draw(ui);

        var rgb = device.ReadScreenRgb(out var width, out var height);
        // Counts pixels with a red value above 128 in a box given in device pixels, not reference
        // units. The right and bottom ends are not included.
        int Bright(int x0, int y0, int x1, int y1)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    if (rgb[(y * width + x) * 3] > 128) n++;
            return n;
        }
        Assert.Equal("Garnish 120", text.DisplayedText);
        Assert.True(Bright(50, 50, 450, 150) > 200);
        // The label ends at pixel row 150, so nothing bright may appear from row 160 down.
        Assert.Equal(0, Bright(0, 160, width, height));
    }

    [Fact]
    public void Glyphs_new_in_a_frame_reach_their_page_once_before_anything_is_drawn()
    {
        var ui = new UiFixture();
        var texts = new[] { ("first", 100f), ("second", 400f) }.Select(t =>
        {
            var text = ui.Rect(t.Item1, null, 100, t.Item2, 800, 200).GameObject.AddComponent<Text>();
            text.FontSize = 70;
            return text;
        }).ToArray();
        using var device = new RecordingDevice(540, 960);
        // Both words of every pair bring at least one letter not used before, such as the J and
        // the V in the last pair, so each frame has new glyphs in both texts.
        var frames = new[] { ("Basil", "Thyme"), ("Saffron", "Quince"), ("Juniper", "Vanilla") };

        foreach (var (a, b) in frames)
        {
            texts[0].Value = a;
            texts[1].Value = b;
            device.Calls.Clear();
            ui.Frame();
            device.BeginFrame(Background);
            ui.World.Draw(device);
            device.EndFrame();

            var firstDraw = device.Calls.IndexOf("draw");
            // IndexOf gives -1 when nothing was drawn and 0 when a draw came first, so the check
            // also demands some call before the first draw.
            Assert.True(firstDraw > 0, $"{a}/{b}: nothing drawn");
            Assert.DoesNotContain("rows", device.Calls.Skip(firstDraw));
            Assert.DoesNotContain("create", device.Calls.Skip(firstDraw));
            // Exactly one upload or page creation per frame shows that the new glyphs of both
            // texts travel together.
            Assert.True(device.Calls.Count(c => c is "rows" or "create") == 1, $"{a}/{b}: {string.Join(",", device.Calls.Where(c => c != "draw"))}");
        }
    }
}
