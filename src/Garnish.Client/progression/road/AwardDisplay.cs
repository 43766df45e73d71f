using Garnish.Client.Progression.Mail;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Road;

/// <summary>The popup that shows the stickers an award granted, each found by its claim id in the level table.</summary>
public sealed class AwardDisplay : Component, IAnimatorCallback
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";

    public Func<Transform, MailAttachment>? mailAttachmentTemplate;
    public Transform? mailAttachmentParent;
    /// <summary>Wired to <see cref="OnOkayButtonClicked"/> where the popup is built.</summary>
    public Button? okayButton;
    public Animator? anim;
    public Action? OnAwardClaimed;

    /// <summary>One tile per award id, with the sticker that id owns in the level table.</summary>
    public void InitializeAwardDisplay(List<string> awards)
    {
        if (mailAttachmentParent is null || mailAttachmentTemplate is null)
            return;
        foreach (var tile in mailAttachmentParent.Children.ToList())
        {
            tile.GameObject.SetActive(false);
            GameObject.Destroy(tile.GameObject);
        }
        var profile = ProfileMono.IsBeingDestroyed() ? null : ProfileMono.Manager;
        var stickers = profile?.GetAllSpecificReward("sticker") ?? new List<PlayerRewards>();
        foreach (var award in awards)
        {
            var sticker = stickers.FirstOrDefault(reward => reward.secondKey == award);
            mailAttachmentTemplate(mailAttachmentParent).SetDisplay(sticker is null ? null : profile!.RetrieveStickerSprite(sticker.value), "1");
        }
    }

    public void OnOkayButtonClicked()
    {
        OnAwardClaimed?.Invoke();
        anim?.Play(CloseState);
        if (anim is null)
            CloseDisplay();
    }

    public void CloseDisplay() => GameObject.SetActive(false);

    public void OpenCallback()
    {
    }

    public void CloseCallback() => CloseDisplay();

    protected override void OnEnable() => anim?.Play(OpenState);
}
