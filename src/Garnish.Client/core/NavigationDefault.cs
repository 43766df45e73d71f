using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Core;

/// <summary>Sits on the navigation panel and presses one of its buttons on request (<see cref="WaitForNav"/>).</summary>
public sealed class NavigationDefault : Component
{
    /// <summary>The buttons that can be pressed, by index; the navigation panel lists its tabs in <see cref="ActiveNavTab"/> order.</summary>
    public List<Button> buttons = new();

    /// <summary>Runs the click handlers of button <paramref name="id"/>, as a tap on it would; an index without a button is a warning.</summary>
    public void SetDefault(int id)
    {
        if (id < 0 || id >= buttons.Count)
        {
            Log.Warning($"NavigationDefault: no button at index {id} (there are {buttons.Count})");
            return;
        }
        buttons[id].Click();
    }
}
