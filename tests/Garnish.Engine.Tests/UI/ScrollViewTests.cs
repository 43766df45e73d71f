using System.Numerics;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.UI;

public class ScrollViewTests
{
    private static (UiFixture Ui, ScrollView Scroll, RectTransform Content) List(ScrollMovement movement)
    {
        var ui = new UiFixture();
        var view = ui.Rect("view", null, 0, 400, 1080, 1000);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<Mask>();
        var content = ui.Rect("content", view, 0, 0, 1080, 2000);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.MovementType = movement;
        return (ui, scroll, content);
    }

    [Theory]
    [InlineData(ScrollMovement.Elastic, -1)]   // flung up, past the bottom end
    [InlineData(ScrollMovement.Elastic, 1)]    // flung down, past the top end
    [InlineData(ScrollMovement.Clamped, -1)]
    [InlineData(ScrollMovement.Clamped, 1)]
    public void A_fling_coasts_and_settles_inside_the_ends(ScrollMovement movement, int direction)
    {
        var (ui, scroll, content) = List(movement);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        ui.MouseAt(new Vector2(540, 900), true);
        for (var i = 1; i <= 4; i++) ui.MouseAt(new Vector2(540, 900 + direction * i * 100), true);
        ui.MouseAt(new Vector2(540, 900 + direction * 400), false);
        var released = scroll.Velocity;

        ui.Frames(600);

        Assert.True(MathF.Abs(released.Y) > 1000, $"fling speed {released.Y}");
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, -1000.01f, 0.01f);
        Assert.Equal(direction < 0 ? 1 : 0, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void A_slow_drag_leaves_the_content_where_the_finger_left_it()
    {
        var (ui, _, content) = List(ScrollMovement.Elastic);
        ui.MouseAt(new Vector2(540, 900), true);
        for (var i = 1; i <= 30; i++) ui.MouseAt(new Vector2(540, 900 - i * 10), true);
        ui.Frames(40);
        ui.MouseAt(new Vector2(540, 600), false);
        ui.Frames(60);

        Assert.Equal(-300, content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void Normalized_position_runs_from_the_top_to_the_bottom_end()
    {
        var (_, scroll, content) = List(ScrollMovement.Elastic);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(-500, content.AnchoredPosition.Y, 3);
        scroll.NormalizedPosition = new Vector2(0, 2);
        Assert.Equal(-1000, content.AnchoredPosition.Y, 3);
    }
}
