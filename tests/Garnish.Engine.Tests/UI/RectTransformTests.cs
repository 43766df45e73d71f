/*
 * Checks how a rectangle's anchors, pivot, size, scale and rotation become a world rectangle and a
 * hit area. Each test builds a small hierarchy through UiFixture, whose canvas measures 1080 x
 * 1920 reference units with Y pointing down, and compares results with figures worked out by hand.
 * The last theory reads a rectangle first and changes something above it afterwards, so that a
 * stale cached value would fail.
 */
using System.Numerics;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span times the parent's size plus the size delta; the pivot then sits
    /// at the anchor point plus the anchored position. Fourth row: the anchor is the parent's
    /// bottom right, 1040, 860; moved by -10, -10 it is 1030, 850, and a pivot of 1, 1 puts the top
    /// left 100 x 50 before that, at 930, 800. Third row: 1000 - 40 and 800 - 40 give 960 x 760,
    /// inset by 20 on each side.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Layouts => new()
    {
        // anchors min, max, pivot, size delta, anchored position -> world rect (parent is 1000 x 800 at 40, 60)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new RectF(440, 410, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100), new(10, 20), new RectF(50, 80, 200, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -40), Vector2.Zero, new RectF(60, 80, 960, 760) },
        { new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -10), new RectF(930, 800, 100, 50) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 120), Vector2.Zero, new RectF(40, 740, 1000, 120) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rectangle_in_its_parent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, RectF expected)
    {
        var ui = new UiFixture();
        var parent = ui.Rect("parent", null, 40, 60, 1000, 800);
        var child = new RectTransform();
        _ = new GameObject("child", child);
        child.SetParent(parent);
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;

        var r = child.WorldRect;
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    [Fact]
    public void A_popup_scaled_about_its_centre_shrinks_its_children_towards_that_centre()
    {
        var ui = new UiFixture();
        // Anchors and pivot keep their defaults, and the expected values rely on these centring
        // the popup at 540, 960 on the canvas.
        var popup = new RectTransform { SizeDelta = new Vector2(800, 600) };
        _ = new GameObject("popup", popup);
        popup.SetParent(ui.Canvas);
        var button = ui.Rect("ok", popup, 0, 500, 800, 100);
        popup.LocalScale = new Vector2(0.5f, 0.5f);

        Assert.Equal(new RectF(340, 810, 400, 300), popup.WorldRect);
        // The button's offset scales along with its size: 500 down the popup becomes 250, so its
        // top is 810 + 250 = 1060 and its height 50.
        Assert.Equal(new RectF(340, 1060, 400, 50), button.WorldRect);
        Assert.Equal(new Vector2(540, 1085), button.WorldCentre);
    }

    [Fact]
    public void Hit_testing_follows_rotation()
    {
        var ui = new UiFixture();
        var bar = new RectTransform { SizeDelta = new Vector2(400, 40), LocalRotation = 90 };
        _ = new GameObject("bar", bar);
        bar.SetParent(ui.Canvas);

        // Turned, the 400 x 40 bar covers x 520 to 560 and y 760 to 1160, so 540, 1110 is inside
        // and 690, 960 is outside. Without the rotation both answers would be the other way round.
        Assert.True(bar.ContainsReferencePoint(new Vector2(540, 960 + 150)));
        Assert.False(bar.ContainsReferencePoint(new Vector2(540 + 150, 960)));
    }

    // Rectangles are cached between changes; every kind of change above a rectangle must reach it.
    public static TheoryData<string, RectF, RectF> AncestorChanges => new()
    {
        // change -> the stretched panel's and the child's world rects (the frame starts at 100, 100, 800 x 600)
        { "frame moved", new RectF(200, 150, 800, 600), new RectF(210, 170, 50, 40) },
        { "frame resized", new RectF(100, 100, 400, 300), new RectF(110, 120, 50, 40) },
        { "frame scaled", new RectF(100, 100, 400, 300), new RectF(105, 110, 25, 20) },
        { "frame turned", new RectF(200, 0, 600, 800), new RectF(740, 10, 40, 50) },
        { "panel inset", new RectF(150, 150, 700, 500), new RectF(160, 170, 50, 40) },
        { "panel moved to another frame", new RectF(500, 900, 200, 200), new RectF(510, 920, 50, 40) },
        { "panel laid out", new RectF(130, 100, 300, 600), new RectF(140, 120, 50, 40) },
    };

    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void A_change_above_a_rectangle_moves_it_even_after_it_was_read(string change, RectF panelExpected, RectF childExpected)
    {
        var ui = new UiFixture();
        var frame = ui.Rect("frame", null, 100, 100, 800, 600);
        var other = ui.Rect("other", null, 500, 900, 200, 200);
        var panel = new RectTransform();
        _ = new GameObject("panel", panel);
        panel.SetParent(frame);
        panel.Stretch();
        var child = ui.Rect("child", panel, 10, 20, 50, 40);
        // This read is what fills the cache before the change. Without it the rectangles would be
        // computed for the first time afterwards, and the test could not notice a missed
        // invalidation.
        Assert.Equal(new RectF(110, 120, 50, 40), child.WorldRect);

        switch (change)
        {
            case "frame moved": frame.AnchoredPosition = new Vector2(200, 150); break;
            case "frame resized": frame.SizeDelta = new Vector2(400, 300); break;
            case "frame scaled": frame.LocalScale = new Vector2(0.5f, 0.5f); break;
            // A quarter turn about the frame's centre at 500, 400: its width now runs down the screen.
            case "frame turned": frame.Pivot = new Vector2(0.5f, 0.5f); frame.AnchoredPosition = new Vector2(500, 400); frame.LocalRotation = 90; break;
            // On a stretched panel the size delta is added to the parent's size: 800 - 100 by 600
            // - 100, centred, which leaves 50 on each side.
            case "panel inset": panel.SizeDelta = new Vector2(-100, -100); break;
            case "panel moved to another frame": panel.SetParent(other); break;
            // Axis 0 is horizontal: 30 in from the frame's left edge at 100 gives 130, with a
            // width of 300. The vertical stretch stays as it was.
            case "panel laid out": panel.SetInsetAndSizeFromParentStart(0, 30, 300); break;
        }

        AssertNear(panelExpected, panel.WorldRect);
        AssertNear(childExpected, child.WorldRect);
    }

    /// <summary>
    /// Compares to three decimals, because scaling and turning leave small rounding errors that an
    /// exact RectF comparison would reject.
    /// </summary>
    private static void AssertNear(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
