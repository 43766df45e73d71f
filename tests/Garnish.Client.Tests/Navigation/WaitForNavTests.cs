/*
 * Tests the handshake between a WaitForNav object and a NavigationDefault panel, which may appear
 * in either order. Waiter creates the waiting side with a button index, Panel creates three
 * buttons that write their index into _pressed, and stepping frames lets the two meet. The last
 * test presses through SetDefault directly to see how a throwing click handler is treated.
 */
using Garnish.Client.Core;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Navigation;

[Collection(ManagerRegistryCollection.Name)]
public sealed class WaitForNavTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly List<int> _pressed = new();

    public void Dispose() => _game.Dispose();

    // A panel of three buttons that note their index when pressed.
    private NavigationDefault Panel(bool active = true)
    {
        using var scope = _game.World.MakeCurrent();
        var panel = new GameObject("Panel").AddComponent<NavigationDefault>();
        for (var i = 0; i < 3; i++)
        {
            var button = new GameObject("Button" + i).AddComponent<Button>();
            button.Transform.SetParent(panel.Transform);
            // A for loop has a single variable shared by all closures. Without this copy every
            // button would note 3.
            var index = i;
            button.OnClick.Add(() => _pressed.Add(index));
            panel.buttons.Add(button);
        }
        // Hidden only after the buttons are in place, so a panel shown later is already complete.
        panel.GameObject.SetActive(active);
        return panel;
    }

    private void Waiter(int id)
    {
        using var scope = _game.World.MakeCurrent();
        new GameObject("Screen").AddComponent<WaitForNav>().id = id;
    }

    /// <summary>
    /// With three buttons the valid indexes are 0 to 2. Both 3 and -1 press nothing and end in a
    /// warning. The second column is how many extra frames the waiter spends without a panel.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { 1 })]
    [InlineData(2, 5, new[] { 2 })]
    [InlineData(0, 40, new[] { 0 })]
    [InlineData(3, 0, new int[0])]
    [InlineData(-1, 2, new int[0])]
    public void The_button_is_pressed_once_as_soon_as_the_panel_exists(int id, int panelAfterFrames, int[] pressed)
    {
        Waiter(id);
        _game.Step(1 + panelAfterFrames);
        Assert.Empty(_pressed);

        Panel();
        // Many more frames than needed, so a waiter that kept pressing would leave more than one
        // entry.
        _game.Step(30);

        Assert.Equal(pressed, _pressed);
        if (pressed.Length == 0)
            Assert.True(Log.Contains(LogLevel.Warning, $"NavigationDefault: no button at index {id} (there are 3)"));
    }

    [Fact]
    public void A_hidden_panel_is_not_live_until_it_shows()
    {
        var panel = Panel(active: false);
        Waiter(1);
        _game.Step(10);
        Assert.Empty(_pressed);

        panel.GameObject.SetActive(true);
        _game.Step(2);

        Assert.Equal([1], _pressed);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_later_ones_still_run()
    {
        var panel = Panel();
        // Put at the front so it throws before the handler that notes the index; the 2 in _pressed
        // proves that the later handler still ran.
        panel.buttons[2].OnClick.Insert(0, () => throw new InvalidOperationException("pan on fire"));

        panel.SetDefault(2);

        Assert.Equal([2], _pressed);
        Assert.True(Log.Contains(LogLevel.Error, "Click handler of button 'Button2' failed: InvalidOperationException: pan on fire"));
    }
}
