using Garnish.Client.Audio;
using Garnish.Engine.Objects;

namespace Garnish.Client.UI.Help;

/// <summary>One question of the help pages; a tap shows or hides its answer.</summary>
public sealed class FaqItem : Component
{
    public FaqEntry? entry;
    public GameObject? answer;

    public void Toggle()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        answer?.SetActive(!answer.ActiveSelf);
    }
}
