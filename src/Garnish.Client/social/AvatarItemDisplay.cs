using Garnish.Client.Audio;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>One avatar base in the choice popup: its picture, and a tap that reports its id.</summary>
public sealed class AvatarItemDisplay : Component
{
    public Image? avatarImage;
    public Button? avatarButton;
    public string avatarId = "";

    public event Action<string>? OnAvatarSelected;

    public void Initialize(Avatar avatar)
    {
        avatarId = avatar.id;
        // Named by its avatar, so that a script or a test can pick one.
        GameObject.Name = avatar.id;
        if (avatar.sprite is not null)
            avatarImage?.Sprite = avatar.sprite;
        avatarButton?.OnClick.Add(Select);
    }

    public void Select()
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(Plating.StickerButton.ClickSound);
        OnAvatarSelected?.Invoke(avatarId);
    }

    /// <summary>Leaves every listener, as the popup does once one avatar is chosen.</summary>
    public void ClearListeners() => OnAvatarSelected = null;
}
