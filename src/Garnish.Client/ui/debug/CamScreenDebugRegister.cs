using Garnish.Engine.Objects;

namespace Garnish.Client.UI.Debug;

/// <summary>Shows its camera-settings panel when the debug menu asks for it.</summary>
public sealed class CamScreenDebugRegister : DebugRegister
{
    public GameObject? cameraSettingsMenu;

    public override void DebugCallback() => cameraSettingsMenu?.SetActive(true);
}
