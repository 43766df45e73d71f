/*
 * Drives buttons, toggles, sliders and input fields with simulated pointer and key input and
 * checks their state, look and callbacks. A UiFixture builds the controls and plays the frames.
 * Positions are given as x, y, width and height from the top left, relative to the parent. Input
 * only takes effect when a frame runs, so a test sets the input first, plays frames and then
 * checks.
 */
using System.Numerics;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_held_button_shrinks_and_darkens_and_a_disabled_one_looks_disabled_and_ignores_taps()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var (rect, image, button) = ui.NewButton("ok", null, 340, 860, 400, 200, clicks);

        // (540, 960) is the centre of the button, which spans 340 to 740 by 860 to 1060, so it
        // stays under the pointer while shrinking.
        ui.MouseAt(new Vector2(540, 960), true);
        // Twenty frames give the change of size time to settle before it is measured.
        ui.Frames(20);
        Assert.Equal(button.PressedScale, rect.WorldRect.Width / 400, 2);
        Assert.Equal(button.PressedColor, image.StateTint);

        ui.MouseAt(new Vector2(540, 960), false);
        ui.Frames(20);
        Assert.Equal(400, rect.WorldRect.Width, 1);
        // The click comes with the release and is counted once, however long the button was held.
        Assert.Equal(new[] { "ok" }, clicks);

        button.Interactable = false;
        ui.Tap(new Vector2(540, 960));
        Assert.Equal(button.DisabledColor, image.StateTint);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_next_one_still_runs()
    {
        var ui = new UiFixture();
        var (_, _, button) = ui.NewButton("boom", null, 0, 0, 400, 400);
        var ran = false;
        // The throwing handler is added first, so the second runs only if the exception is caught
        // for each handler.
        button.OnClick.Add(() => throw new InvalidOperationException("kaput"));
        button.OnClick.Add(() => ran = true);

        ui.Tap(new Vector2(200, 200));

        Assert.True(ran);
        Assert.True(Log.Contains(LogLevel.Error, "kaput"));
    }

    [Theory]
    [InlineData(false, new[] { true, false, false }, new[] { false, true, false })]
    [InlineData(false, new[] { false, true, false }, new[] { false, true, false })] // the one on stays on
    [InlineData(true, new[] { false, true, false }, new[] { false, false, false })]
    public void A_toggle_group_keeps_at_most_one_on(bool allowSwitchOff, bool[] before, bool[] after)
    {
        var ui = new UiFixture();
        var group = ui.Rect("tabs", null, 0, 0, 900, 300).GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            var rect = ui.Rect("tab" + i, group.Transform, i * 300, 0, 300, 300);
            rect.GameObject.AddComponent<Image>();
            toggles[i] = rect.GameObject.AddComponent<Toggle>();
            // The state is set before the toggle joins the group, so the assignment itself is not
            // yet subject to the group's rule.
            toggles[i].IsOn = before[i];
            toggles[i].Group = group;
        }

        // The tabs are 300 wide, so x = 450 hits the middle one. Tapping it when it is already on
        // turns it off only if the group allows that.
        ui.Tap(new Vector2(450, 150));

        Assert.Equal(after, toggles.Select(t => t.IsOn).ToArray());
    }

    [Theory]
    [InlineData(false, 250f, 0.25f)]
    [InlineData(true, 260f, 0.3f)]    // 2.6 of 10 becomes 3
    [InlineData(false, 2000f, 1f)]    // past the end stays at the end
    public void A_slider_follows_the_pointer_between_its_ends(bool wholeNumbers, float pointerX, float expectedNormalized)
    {
        var ui = new UiFixture();
        var rect = ui.Rect("volume", null, 0, 900, 1000, 100);
        rect.GameObject.AddComponent<Image>();
        // The fill starts with no width, so the width measured at the end comes from the slider.
        var fill = ui.Rect("fill", rect, 0, 0, 0, 0);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = wholeNumbers;
        slider.FillRect = fill;
        var changes = new List<float>();
        slider.OnValueChanged.Add(changes.Add);

        // The track is 1000 wide for values 0 to 10. A pointer at 260 gives 2.6, which rounds to 3
        // with whole numbers, so the normalized value is 0.3 and the fill 300 wide.
        ui.Drag(new Vector2(10, 950), new Vector2(pointerX, 950));

        Assert.Equal(expectedNormalized, slider.NormalizedValue, 3);
        Assert.Equal(slider.Value, changes[^1]);
        Assert.Equal(expectedNormalized * 1000, fill.WorldRect.Width, 1);
    }

    [Fact]
    public void An_input_field_takes_typing_while_focused_and_submits_on_enter()
    {
        var ui = new UiFixture();
        var rect = ui.Rect("name", null, 100, 100, 800, 120);
        rect.GameObject.AddComponent<Image>();
        var shown = ui.Rect("shown", rect, 0, 0, 800, 120).GameObject.AddComponent<Text>();
        // The text covers the whole field, so it is taken out of hit testing to let the tap reach
        // the field.
        shown.RaycastTarget = false;
        var field = rect.GameObject.AddComponent<InputField>();
        field.TextComponent = shown;
        field.IsPassword = true;
        field.CharacterLimit = 4;
        var submitted = new List<string>();
        field.OnSubmit.Add(submitted.Add);

        // Typed before the field has focus, so these letters must be lost and not kept for later.
        ui.Snapshot.Characters.AddRange("ab");
        ui.Frame();
        Assert.Equal("", field.Value);

        ui.Tap(new Vector2(500, 160));
        // The limit of 4 cuts this to "secr", and Backspace leaves "sec". Typing, Backspace and
        // Enter get a frame each, which fixes their order.
        ui.Snapshot.Characters.AddRange("secret");
        ui.Frame();
        ui.Snapshot.KeysPressed.Add(Key.Backspace);
        ui.Frame();
        ui.Snapshot.KeysPressed.Add(Key.Enter);
        ui.Frame();

        Assert.Equal("sec", field.Value);
        Assert.StartsWith("***", shown.Value);
        Assert.Equal(new[] { "sec" }, submitted);

        // The field ends at y = 220, so this tap lands outside it and takes the focus away.
        ui.Tap(new Vector2(500, 1500));
        Assert.False(field.IsFocused);
    }
}
