/*
 * Checks which object receives pointer, scroll and back-key input when several could. A test
 * builds a small screen through UiFixture, with rectangles given as x, y, width and height
 * relative to their parent, then plays pointer positions or injected input through it. Buttons
 * append their name to a shared list when clicked, so the list shows who was hit and in what
 * order. Creation order matters, because later siblings and later canvases lie on top.
 */
using System.Numerics;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Tests.UI;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.Input;

public class PointerRoutingTests
{
    /// <summary>
    /// Buttons placed at 340, 760 with a size of 400 by 400 have their middle here: 340 + 200 = 540
    /// and 760 + 200 = 960.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Theory]
    [InlineData(0, 0, "second")] // equal canvases: the one enabled later draws on top
    [InlineData(5, 0, "first")]
    [InlineData(0, 5, "second")]
    public void The_topmost_canvas_gets_the_click(int firstOrder, int secondOrder, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // The sort order decides first: with 5 against 0 the first canvas wins although the second
        // was enabled later. Creation order settles ties only.
        var first = ui.NewCanvas("c1", firstOrder);
        var second = ui.NewCanvas("c2", secondOrder);
        ui.NewButton("first", first, 340, 760, 400, 400, clicks);
        ui.NewButton("second", second, 340, 760, 400, 400, clicks);

        ui.Tap(Centre);

        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void A_later_sibling_is_on_top_and_a_click_on_a_child_bubbles_to_the_button_above_it()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.NewButton("below", null, 340, 760, 400, 400, clicks);
        var (above, _, _) = ui.NewButton("above", null, 340, 760, 400, 400, clicks);
        // Inside "above" at 340, 760 the icon covers 440 to 540 across and 860 to 960 down. The
        // first tap, at 490, 910, hits the icon and the second, at 345, 765, hits the bare button;
        // both must count for "above" and neither for "below".
        var icon = ui.Rect("icon", above, 100, 100, 100, 100);
        icon.GameObject.AddComponent<Image>();

        ui.Tap(new Vector2(340 + 150, 760 + 150));
        ui.Tap(new Vector2(345, 765));

        Assert.Equal(new[] { "above", "above" }, clicks);
    }

    [Theory]
    [InlineData(false, true, "below")]  // the group lets the pointer through to what lies underneath
    [InlineData(true, false, "")]        // the group catches the pointer but its button stays idle
    public void A_canvas_group_lets_clicks_through_or_disables_its_buttons(bool blocksRaycasts, bool interactable, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.NewButton("below", null, 340, 760, 400, 400, clicks);
        var panel = ui.Rect("panel", null, 0, 0, 1080, 1920);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocksRaycasts;
        group.Interactable = interactable;
        // The button is a child of the panel, so the group's settings apply to it, while "below"
        // is outside the group and keeps working when the pointer gets through.
        ui.NewButton("above", panel, 340, 760, 400, 400, clicks);

        ui.Tap(Centre);

        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_object()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.NewButton("a", null, 100, 100, 300, 300, clicks);
        ui.NewButton("b", null, 600, 100, 300, 300, clicks);

        // The press lands on "a" and the release on "b", which must click neither. The full tap
        // that follows shows that "b" does respond, so exactly one entry is expected.
        ui.MouseAt(new Vector2(250, 250), true);
        ui.MouseAt(new Vector2(750, 250), false);
        ui.Tap(new Vector2(750, 250));

        Assert.Equal(new[] { "b" }, clicks);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(200, false)]
    public void Inside_a_scroll_view_a_drag_past_the_threshold_scrolls_instead_of_clicking(float distance, bool clicked)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var view = ui.Rect("view", null, 0, 200, 1080, 1000);
        view.GameObject.AddComponent<Image>();
        // The content is 2000 taller than the view, so a scroll of 200 does not run into its end.
        // The press at 500, 500 falls on the item, which spans 300 to 600 down the screen.
        var content = ui.Rect("content", view, 0, 0, 1080, 3000);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Content = content;
        // Without inertia the content rests where the drag left it, so its position can be
        // compared.
        scroll.Inertia = false;
        ui.NewButton("item", content, 100, 100, 800, 300, clicks);

        ui.Drag(new Vector2(500, 500), new Vector2(500, 500 - distance));

        Assert.Equal(clicked, clicks.Count == 1);
        // Once the drag counts as a scroll, the content follows the whole distance, the part
        // before the threshold included: 200 up gives -200. A drag of 8 leaves it in place.
        Assert.Equal(clicked ? 0 : -distance, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_objects()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        var a = ui.Rect("a", null, 0, 0, 500, 500);
        a.GameObject.AddComponent<Image>();
        a.GameObject.AddComponent(new HoverProbe { Journal = journal });
        var b = ui.Rect("b", null, 600, 0, 400, 400);
        b.GameObject.AddComponent<Image>();
        b.GameObject.AddComponent(new HoverProbe { Journal = journal });

        // The second position is still inside "a" and adds no event. Moving to "b" reports the
        // exit before the enter, and the last position is over neither object, so it only adds an
        // exit.
        ui.MouseAt(new Vector2(100, 100), false);
        ui.MouseAt(new Vector2(110, 100), false);
        ui.MouseAt(new Vector2(700, 100), false);
        ui.MouseAt(new Vector2(700, 1500), false);

        Assert.Equal(new[] { "enter a", "exit a", "enter b", "exit b" }, journal);
    }

    [Fact]
    public void Injected_taps_click_by_name_and_by_position_and_a_missing_name_is_refused()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.NewButton("Play", null, 100, 1500, 300, 200, clicks);
        ui.NewButton("Shop", null, 700, 1500, 300, 200, clicks);

        // Injection only queues the taps, and the frames below play them in the order they were
        // asked for. The position 150, 1550 lies inside Play.
        Assert.True(ui.Input.InjectTap("Shop"));
        ui.Input.InjectTap(new Vector2(150, 1550));
        ui.Frames(4);
        // A name that is not found returns false, logs an error and queues nothing, so IsInjecting
        // stays false.
        Assert.False(ui.Input.InjectTap("Nowhere"));

        Assert.Equal(new[] { "Shop", "Play" }, clicks);
        Assert.False(ui.Input.IsInjecting);
        Assert.True(Log.Contains(LogLevel.Error, "no active object named 'Nowhere'"));
    }

    [Fact]
    public void Escape_and_an_injected_back_press_are_the_back_key_for_one_frame()
    {
        var ui = new UiFixture();
        // The injected press becomes visible with the next frame and is gone with the one after
        // it.
        ui.Input.InjectBack();
        ui.Frame();
        Assert.True(ui.Input.BackPressed);
        ui.Frame();
        Assert.False(ui.Input.BackPressed);
        ui.Snapshot.KeysPressed.Add(Garnish.Engine.Platform.Key.Escape);
        ui.Frame();
        Assert.True(ui.Input.BackPressed);
    }

    private sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Settable on creation so that two probes can share one list, which puts the exits and
        /// enters of different objects in a single order.
        /// </summary>
        public List<string> Journal { get; init; } = new();
        public void OnPointerEnter(PointerEventData e) => Journal.Add("enter " + Name);
        public void OnPointerExit(PointerEventData e) => Journal.Add("exit " + Name);
    }
}
