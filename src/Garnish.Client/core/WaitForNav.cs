using System.Collections;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;

namespace Garnish.Client.Core;

/// <summary>
/// Placed in a screen that must open with a given navigation button pressed: once a live
/// <see cref="NavigationDefault"/> is in the loaded scenes (the panel may load after the screen), it presses
/// button <see cref="id"/> of it, once.
/// </summary>
public sealed class WaitForNav : Component
{
    /// <summary>The index of the button to press; on the navigation panel, an <see cref="ActiveNavTab"/> value.</summary>
    public int id;

    protected override void Start() => StartRoutine(PressOncePanelExists());

    private IEnumerator PressOncePanelExists()
    {
        NavigationDefault? panel;
        while ((panel = World.FindObjectOfType<NavigationDefault>()) is null)
            yield return Wait.NextFrame;
        panel.SetDefault(id);
    }
}
