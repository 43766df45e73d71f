using System.Numerics;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.UI;

public class RectTransformTests
{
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
        var popup = new RectTransform { SizeDelta = new Vector2(800, 600) };
        _ = new GameObject("popup", popup);
        popup.SetParent(ui.Canvas);
        var button = ui.Rect("ok", popup, 0, 500, 800, 100);
        popup.LocalScale = new Vector2(0.5f, 0.5f);

        Assert.Equal(new RectF(340, 810, 400, 300), popup.WorldRect);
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

        Assert.True(bar.ContainsReferencePoint(new Vector2(540, 960 + 150)));
        Assert.False(bar.ContainsReferencePoint(new Vector2(540 + 150, 960)));
    }
}
