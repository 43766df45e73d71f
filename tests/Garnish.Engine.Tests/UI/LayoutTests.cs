/*
 * Checks the positions and sizes that layout groups and size fitters give to their children and to
 * themselves. The tests build a small tree with a UiFixture, run a frame to apply the layout and
 * compare rectangles in reference units. Text is the special case: its size depends on glyphs that
 * exist only after drawing, so the text tests also draw to a software device and run further
 * frames before they measure.
 */
using System.Numerics;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void A_column_with_a_fitter_stacks_its_items_and_grows_to_hold_them_and_shrinks_when_one_hides()
    {
        var ui = new UiFixture();
        var list = ui.Rect("list", null, 0, 0, 1000, 10);
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The sides come in the order left, right, top, bottom: the expected height below starts
        // with 30 and ends with 10.
        column.Padding = new UiPadding(20, 20, 30, 10);
        column.Spacing = 15;
        column.ControlChildWidth = true;
        column.ChildForceExpandWidth = true;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var items = Enumerable.Range(0, 3).Select(i => ui.Rect("item" + i, list, 0, 0, 100, 100 + 50 * i)).ToArray();

        ui.Frame();

        Assert.Equal(30 + 100 + 15 + 150 + 15 + 200 + 10, list.Size.Y);
        Assert.Equal(new RectF(20, 30, 960, 100), items[0].WorldRect);
        // The top is 30 + 100 + 15 = 145, and the width is 1000 less 20 on both sides.
        Assert.Equal(new RectF(20, 145, 960, 150), items[1].WorldRect);
        Assert.Equal(new RectF(20, 310, 960, 200), items[2].WorldRect);

        items[1].GameObject.SetActive(false);
        ui.Frame();

        // A hidden item loses its height and its spacing too, so the third moves up to where the
        // second was.
        Assert.Equal(30 + 100 + 15 + 200 + 10, list.Size.Y);
        Assert.Equal(145, items[2].WorldRect.Y);
    }

    [Theory]
    [InlineData(false, false, ChildAlignment.UpperLeft, new float[] { 0, 100 })]
    [InlineData(false, false, ChildAlignment.UpperRight, new float[] { 800, 900 })]
    [InlineData(false, false, ChildAlignment.MiddleCentre, new float[] { 400, 500 })]
    [InlineData(true, true, ChildAlignment.UpperLeft, new float[] { 0, 500 })]
    [InlineData(false, true, ChildAlignment.UpperLeft, new float[] { 0, 500 })]
    public void A_row_aligns_or_expands_its_children(bool control, bool expand, ChildAlignment alignment, float[] expectedX)
    {
        var ui = new UiFixture();
        var row = ui.Rect("row", null, 0, 0, 1000, 200);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ControlChildWidth = control;
        group.ChildForceExpandWidth = expand;
        group.ChildAlignment = alignment;
        var a = ui.Rect("a", row, 0, 0, 100, 100);
        // Two children of 100 leave 800 of the row's 1000 free. Alignment puts that space after,
        // before or around them, giving a first x of 0, 800 or 400. Expanding gives each child a
        // slot of 500 instead.
        a.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        var b = ui.Rect("b", row, 0, 0, 100, 100);
        b.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;

        ui.Frame();

        Assert.Equal(expectedX, new[] { a.WorldRect.X, b.WorldRect.X });
        // Expanding alone only moves the children. They are widened to their slot of 500 only when
        // the group controls their width.
        Assert.Equal(control ? 500 : 100, a.Size.X);
    }

    [Theory]
    [InlineData(GridConstraint.Flexible, 3, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridConstraint.FixedRowCount, 3, 2)]
    public void A_grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, int expectedColumns)
    {
        var ui = new UiFixture();
        var grid = ui.Rect("grid", null, 0, 0, 700, 1000);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // In a width of 700, three columns take 3 * 200 + 2 * 10 = 620 and a fourth would not fit.
        // With two fixed rows, five cells need three columns.
        layout.CellSize = new Vector2(200, 150);
        layout.Spacing = new Vector2(10, 20);
        layout.Constraint = constraint;
        layout.ConstraintCount = count;
        var cells = Enumerable.Range(0, 5).Select(i => ui.Rect("cell" + i, grid, 0, 0, 10, 10)).ToArray();

        ui.Frame();

        // The cell whose index equals the column count is the first of the second row, at y = 150
        // + 20. A wrong column count would put it elsewhere.
        Assert.Equal(new RectF(0, 170, 200, 150), cells[expectedColumns].WorldRect);
        Assert.Equal(new RectF(210, 170, 200, 150), cells[expectedColumns + 1].WorldRect);
        Assert.Equal(new RectF(210, 0, 200, 150), cells[1].WorldRect);
    }

    [Fact]
    public void A_fitted_text_takes_its_measured_size_once_glyphs_exist()
    {
        var ui = new UiFixture();
        var rect = ui.Rect("label", null, 0, 0, 10, 10);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = "Weekly menu";
        text.FontSize = 60;
        var fitter = rect.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        using var device = new Garnish.Engine.Media.SoftwareGraphicsDevice(540, 960);

        ui.Frame();
        device.BeginFrame(Color32.Black);
        ui.World.Draw(device);
        device.EndFrame();
        // The first draw creates the glyphs, so only the frame after it can measure the text.
        ui.Frame();
        var single = rect.Size;
        text.Value = "Weekly menu Weekly menu";
        // The longer text uses the same letters, so one frame is enough and no new draw is needed.
        ui.Frame();

        Assert.True(single.X > 200 && single.Y >= 60, $"measured {single}");
        // Twice the words plus a space should be about double the width. The factor of 1.8 leaves
        // some room.
        Assert.True(rect.Size.X > single.X * 1.8f, $"longer text measured {rect.Size}");
    }

    // Letters are drawn at whole pixel sizes of the window: a height measured at the reference size alone runs
    // short once rounding at a smaller window makes each line a pixel taller.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(721, 1282)]
    public void A_column_gives_a_wrapped_text_the_height_it_takes_at_the_window_s_size(int width, int height)
    {
        // The fixture and the device must have the same size, because letters are measured for the
        // one and drawn on the other. At 721 wide the scale is not a simple fraction, so font size
        // 34 becomes about 22.7 pixels and has to be rounded.
        var ui = new UiFixture(width, height);
        var column = ui.Rect("column", null, 100, 100, 840, 1200);
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ControlChildHeight = true;
        var rect = ui.Rect("description", column, 0, 0, 840, 10);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = "Pick a plate, add a main and a side, finish with a touch of sauce or flowers. Make sure something green sneaks onto the plate!";
        text.FontSize = 34;
        using var device = new Garnish.Engine.Media.SoftwareGraphicsDevice(width, height);

        // Drawing creates glyphs and the next frame measures with them, so the loop repeats both
        // until the height has settled.
        for (var i = 0; i < 3; i++)
        {
            ui.Frame();
            device.BeginFrame(Color32.Black);
            ui.World.Draw(device);
            device.EndFrame();
        }

        // The rectangle starts 10 high, so more than 100 shows that the column took over the
        // height of several wrapped lines.
        Assert.True(rect.Size.Y > 100, $"measured {rect.Size}");
        Assert.True(text.Fits, $"a {rect.Size.Y} high box is too short for the lines drawn at {width} x {height}");
    }
}
