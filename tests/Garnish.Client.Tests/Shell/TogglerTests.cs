/*
 * Checks a Toggler built by hand in an otherwise bare headless world. The constructor wires a
 * switch with a knob and a background, and collects OnStateChange values in _changes. The tests
 * then compare what is drawn, through AssertShows, and what was announced, through that list.
 */
using System.Numerics;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Shell;

[Collection(ManagerRegistryCollection.Name)]
public sealed class TogglerTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly Toggler _toggler;
    private readonly List<bool> _changes = new();

    public TogglerTests()
    {
        using (_game.World.MakeCurrent())
        {
            var go = new GameObject("Switch", new RectTransform());
            var knob = new RectTransform();
            new GameObject("Knob", knob).Transform.SetParent(go.Transform);
            _toggler = go.AddComponent<Toggler>();
            _toggler.button = knob;
            _toggler.bg = go.AddComponent<Image>();
            _toggler.onPosition = new Vector2(40, 0);
            _toggler.offPosition = new Vector2(-40, 0);
            _toggler.onColor = Color32.FromHex("#5B9E4D");
            _toggler.offColor = Color32.FromHex("#FFC9A3");
            _toggler.isOn = true;
            // Subscribed before the first frame, so an announcement made while the component
            // starts would land in _changes and fail the first test.
            _toggler.OnStateChange += _changes.Add;
        }
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private void AssertShows(bool on)
    {
        Assert.Equal(on ? new Vector2(40, 0) : new Vector2(-40, 0), _toggler.button!.AnchoredPosition);
        Assert.Equal(on ? _toggler.onColor : _toggler.offColor, _toggler.bg!.Color);
    }

    [Fact]
    public void It_starts_showing_its_state_without_announcing_it()
    {
        AssertShows(on: true);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Toggle_flips_shows_and_announces_and_set_state_announces_even_an_unchanged_state()
    {
        using (_game.World.MakeCurrent())
        {
            _toggler.Toggle();
            AssertShows(on: false);
            _toggler.Toggle();
            AssertShows(on: true);
            _toggler.SetState(true);
            _toggler.SetState(false);
        }
        AssertShows(on: false);
        // The two toggles give false and true, SetState(true) repeats true although nothing
        // changed, and SetState(false) gives the last false. Dropping the repeat in Toggler would
        // leave three entries.
        Assert.Equal([false, true, true, false], _changes);
    }
}
