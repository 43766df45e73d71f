using System.Numerics;
using Garnish.Client.Audio;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.UI;

/// <summary>A two-state switch: a knob that sits at one of two places on a background of one of two colours.</summary>
public sealed class Toggler : Component
{
    public bool isOn;

    /// <summary>The knob.</summary>
    public RectTransform? button;

    public Vector2 onPosition;
    public Vector2 offPosition;

    /// <summary>The background picture.</summary>
    public Image? bg;

    public Color32 onColor = Color32.White;
    public Color32 offColor = Color32.White;

    /// <summary>Called with the new state whenever it is set.</summary>
    public Action<bool>? OnStateChange;

    protected override void Start() => Show();

    /// <summary>The player's tap: a click, then the state flips.</summary>
    public void Toggle()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        isOn = !isOn;
        Show();
        OnStateChange?.Invoke(isOn);
    }

    public void SetState(bool newState)
    {
        isOn = newState;
        Show();
        OnStateChange?.Invoke(isOn);
    }

    private void Show()
    {
        if (button is not null)
            button.AnchoredPosition = isOn ? onPosition : offPosition;
        if (bg is not null)
            bg.Color = isOn ? onColor : offColor;
    }
}
