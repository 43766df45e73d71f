using Garnish.Engine.Animation;
using Garnish.Engine.Objects;

namespace Garnish.Client.UI;

/// <summary>Replays a button's "Pressed" animation from its first frame on every press.</summary>
public sealed class ButtonAnimRestarter : Component
{
    public const string PressedState = "Pressed";

    public void Play() => GetComponent<Animator>()?.Play(PressedState);
}
