/*
 * Drives a scrolling list with simulated mouse input and checks where its content comes to rest,
 * and that culling limits both drawing and hit testing to the visible items. The tests share one
 * layout from List: a viewport 1000 high over content 2000 high, so the content's Y runs from 0 at
 * the top end to -1000 at the bottom end. UiFixture runs one frame for each mouse call, which
 * makes the distance between calls the speed of the finger.
 */
using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// The viewport starts at y 400 and spans the canvas width. The image, mask and scroll view sit
    /// on the viewport object, and the content is its child.
    /// </summary>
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
        // Starts halfway, at -500, so a fling in either direction has 500 units to coast before it
        // meets an end.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        ui.MouseAt(new Vector2(540, 900), true);
        // 100 units in each frame of 1/60 second is about 6000 units per second, well above the
        // 1000 checked below.
        for (var i = 1; i <= 4; i++) ui.MouseAt(new Vector2(540, 900 + direction * i * 100), true);
        ui.MouseAt(new Vector2(540, 900 + direction * 400), false);
        var released = scroll.Velocity;

        // Ten seconds of frames, enough for the coasting and any elastic return to finish, so that
        // the velocity can be compared with exactly zero.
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
        // The finger rests for 40 frames before it lets go. Releasing straight after the last move
        // could turn the drag into a fling and carry the content past -300.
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
        // A value beyond 1 is held at the bottom end: 2 would otherwise put the content at -2000.
        scroll.NormalizedPosition = new Vector2(0, 2);
        Assert.Equal(-1000, content.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Counts how often it is drawn and hit tested, and leaves the hit result itself to the base
    /// class.
    /// </summary>
    private sealed class Probe : Graphic
    {
        public int Draws, HitTests;
        protected override void Draw(UiDrawContext context, float alpha) => Draws++;
        public override bool HitTest(Vector2 reference)
        {
            HitTests++;
            return base.HitTest(reference);
        }
    }

    /// <summary>
    /// Items are 200 high, so five fill the viewport. Scrolled by -100, item 0 covers -100 to 100
    /// and item 5 covers 900 to 1100 of the 1000 units shown, so both ends count as visible.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(-100f, new[] { 0, 1, 2, 3, 4, 5 })]   // the first and the last shown only in part
    [InlineData(-1000f, new[] { 5, 6, 7, 8, 9 })]
    public void A_culled_list_visits_only_the_items_its_viewport_shows_and_every_one_of_them_draws_and_takes_a_tap(float scrolled, int[] shown)
    {
        var (ui, _, content) = List(ScrollMovement.Clamped);
        content.GameObject.AddComponent<ChildCulling>().Viewport = (RectTransform)content.Parent!;
        var items = Enumerable.Range(0, 10).Select(i =>
        {
            var item = ui.Rect($"item{i}", content, 0, i * 200, 1080, 200);
            // The probe sits on a label inside the item, not on the item itself, so culling an
            // item has to hide its descendants as well.
            return ui.Rect("label", item, 40, 40, 400, 120).GameObject.AddComponent<Probe>();
        }).ToList();
        content.AnchoredPosition = new Vector2(0, scrolled);
        using var device = new SoftwareGraphicsDevice(540, 960);
        ui.Frame();
        device.BeginFrame(Color32.White);
        ui.World.Draw(device);
        device.EndFrame();
        // Drops any hit tests made during the frame, so that the counts below come from the
        // raycasts in the loop alone.
        foreach (var item in items) item.HitTests = 0;

        var hit = new List<int>();
        foreach (var i in shown)
        {
            // A point of the item's label inside the viewport (400 to 1400).
            var y = Math.Clamp(400 + scrolled + i * 200 + 100, 410, 1390);
            var hits = ui.Input.RaycastAll(ui.World.Screen.ToPixels(new Vector2(240, y)));
            if (hits.Any(h => h.GameObject == items[i].GameObject)) hit.Add(i);
        }

        Assert.Equal(shown, items.Select((p, i) => (p, i)).Where(x => x.p.Draws > 0).Select(x => x.i));
        Assert.Equal(shown, hit);
        // The hidden items must not even be asked. A raycast that tested and rejected them would
        // give the right hits but fail here.
        Assert.Equal(shown, items.Select((p, i) => (p, i)).Where(x => x.p.HitTests > 0).Select(x => x.i));
    }
}
