using Garnish.Engine.Input;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.UI;

/// <summary>A control that runs its click handlers when tapped (pressed and released on it) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Run in order on each click; a failing handler is logged and the rest still run.</summary>
    public List<Action> OnClick { get; } = new();

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
            Click();
    }

    /// <summary>Runs the click handlers now, as code that stands for a tap does, whether or not the button is interactable.</summary>
    public void Click()
    {
        foreach (var handler in OnClick.ToArray())
        {
            try { handler(); }
            catch (Exception ex) { Log.Error($"Click handler of button '{Name}' failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
