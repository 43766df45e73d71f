using Garnish.Client.Core;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Client.UI.Debug;

/// <summary>Opens and closes the debug menu on Ctrl+Shift+D; the boot scene has it only where the menu is offered.</summary>
public sealed class DebugMenuOpener : Component
{
    protected override void Update()
    {
        if (World.Input is not InputSystem input) return;
        if (!input.WasKeyPressed(Key.D) || !input.IsKeyHeld(Key.LeftControl) || !input.IsKeyHeld(Key.LeftShift)) return;
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.TryToggleScene(ScenesList.DebugPopup, false, false, false);
    }
}
