/*
 * Checks how mouse and wheel input becomes touches, driven through a UiFixture: a test sets the
 * fixture's snapshot or calls MouseAt, lets frames run, then reads the touches from ui.Input. A
 * plain drag gives one finger, a modifier drag or a wheel turn gives two, and a wheel turn over a
 * scroll view gives none. Phases depend on the frame before, so the order of calls within a test
 * matters. MouseAt takes UI units, while touches and the snapshot's mouse position are in pixels,
 * hence the ToPixels conversions.
 */
using System.Numerics;
using Garnish.Engine.Input;
using Garnish.Engine.Platform;
using Garnish.Engine.Tests.UI;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.Input;

public class TouchEmulationTests
{
    [Fact]
    public void The_mouse_is_finger_zero_through_its_phases()
    {
        var ui = new UiFixture();
        var phases = new List<TouchPhase>();
        // Asserts that exactly one finger with id 0 exists before storing its phase, so it fails
        // once the touch has gone.
        void Record() { Assert.Equal(1, ui.Input.TouchCount); Assert.Equal(0, ui.Input.GetTouch(0).FingerId); phases.Add(ui.Input.GetTouch(0).Phase); }

        ui.MouseAt(new Vector2(100, 100), true); Record();
        ui.MouseAt(new Vector2(100, 100), true); Record();
        ui.MouseAt(new Vector2(200, 100), true); Record();
        ui.MouseAt(new Vector2(200, 100), false); Record();
        // Ended lasts one frame: the next frame with the button up must leave no touch, so Record
        // is not called here.
        ui.MouseAt(new Vector2(200, 100), false);

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
        Assert.Equal(0, ui.Input.TouchCount);
    }

    [Theory]
    [InlineData(Key.LeftControl)]
    [InlineData(Key.LeftAlt)]
    public void A_modifier_drag_is_two_fingers_mirrored_around_the_press_point(Key modifier)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // Covers the whole 1080 x 1920 area, so a click from the press and release below would end
        // up in the clicks list.
        ui.NewButton("under", null, 0, 0, 1080, 1920, clicks);
        var press = new Vector2(540, 960);
        ui.Snapshot.KeysHeld.Add(modifier);
        ui.MouseAt(press, true);
        var startDistance = Distance(ui.Input);
        ui.MouseAt(press + new Vector2(100, 50), true);

        Assert.Equal(2, ui.Input.TouchCount);
        var pixelPress = ui.World.Screen.ToPixels(press);
        var a = ui.Input.GetTouch(0).Position;
        var b = ui.Input.GetTouch(1).Position;
        // The fingers lie at opposite offsets from the press, so their mean stays on it however
        // far the mouse has moved.
        Assert.Equal(pixelPress, (a + b) / 2);
        Assert.True(Distance(ui.Input) > startDistance);
        Assert.Equal(TouchPhase.Moved, ui.Input.GetTouch(0).Phase);

        ui.MouseAt(press, false);
        Assert.Equal(TouchPhase.Ended, ui.Input.GetTouch(1).Phase);
        Assert.Empty(clicks); // the emulated fingers are not a click
    }

    [Fact]
    public void The_wheel_over_nothing_scrollable_pinches_and_lifts_when_it_stops()
    {
        var ui = new UiFixture();
        ui.Snapshot.MousePosition = ui.World.Screen.ToPixels(new Vector2(540, 960));
        ui.Snapshot.WheelDelta = 1;
        ui.Frame();
        Assert.Equal(TouchPhase.Began, ui.Input.GetTouch(0).Phase);
        var start = Distance(ui.Input);
        ui.Snapshot.WheelDelta = 2;
        ui.Frame();
        var grown = Distance(ui.Input);
        ui.Snapshot.WheelDelta = -1;
        ui.Frame();
        var shrunk = Distance(ui.Input);

        // The wheel's sign sets the direction: 2 spreads the fingers, then -1 brings them closer
        // again, with the midpoint staying on the mouse.
        Assert.True(grown > start && shrunk < grown);
        Assert.Equal(ui.Snapshot.MousePosition, (ui.Input.GetTouch(0).Position + ui.Input.GetTouch(1).Position) / 2);

        ui.Frames(30);
        Assert.Equal(0, ui.Input.TouchCount);
    }

    [Fact]
    public void The_wheel_over_a_scroll_view_scrolls_it_and_makes_no_touches()
    {
        var ui = new UiFixture();
        var view = ui.Rect("view", null, 0, 0, 1080, 1000);
        view.GameObject.AddComponent<Image>();
        // The content is 3000 tall in a view of 1000, which leaves 2000 units to scroll.
        var content = ui.Rect("content", view, 0, 0, 1080, 3000);
        view.GameObject.AddComponent<ScrollView>().Content = content;

        ui.Snapshot.MousePosition = ui.World.Screen.ToPixels(new Vector2(540, 500));
        ui.Snapshot.WheelDelta = -2;
        ui.Frame();

        Assert.Equal(0, ui.Input.TouchCount);
        Assert.True(content.AnchoredPosition.Y < 0);
    }

    private static float Distance(InputSystem input) => Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position);
}
