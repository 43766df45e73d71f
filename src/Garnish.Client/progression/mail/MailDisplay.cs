/*
 * Shows one opened mail and lets the player claim what is attached to it. Enabling the object
 * starts the opening animation and clears attachmentClaimed, so SetDisplay has to come after it to
 * fill the view and read the true claim state. The single button then either claims and closes or
 * only closes, and CloseCallback hides the object and tells the mailbox. A saved record named
 * after the mail's id marks the mail both as read and as claimed, and it outlasts this object's
 * own flags.
 */
using System.Globalization;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Progression.Road;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Mail;

/// <summary>
/// An open mail: its subject and message, its attachments, and one button that claims them (once, as the
/// mail's saved record tells) or closes the mail.
/// </summary>
public sealed class MailDisplay : Component, IAnimatorCallback
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";
    public const string AwardPicture = "sticker_mysterybox";
    public const string ClaimTerm = "UI_generic_Claim";
    public const string OkTerm = "UI_Ok";

    public Text? subjectText;
    public Text? messageText;
    public ScrollView? scrollArea;
    public Image? imageToDisplay;
    public Transform? attachmentsArea;
    public Animator? anim;
    public Func<Transform, MailAttachment>? mailAttachmentTemplate;
    public AwardDisplay? mailRewardDisplay;
    public Text? buttonText;
    /// <summary>
    /// The mail on show; SetDisplay sets it, and the display and claim steps return early while it
    /// is null.
    /// </summary>
    public MailInfo? mailInfo;
    /// <summary>
    /// True from the start of an opening or closing animation until its callback; the button
    /// ignores clicks meanwhile.
    /// </summary>
    public bool isAnimating;
    /// <summary>
    /// A copy of whether the mail's record exists, used to choose between claiming and closing.
    /// </summary>
    public bool attachmentClaimed;

    /// <summary>Told when the mail has closed, so the mailbox can show what is read.</summary>
    public Action? OnClosed;

    protected override void OnEnable()
    {
        isAnimating = true;
        attachmentClaimed = false;
        anim?.Play(OpenState);
        // With no animator OpenCallback would not come, so the button is released at once.
        if (anim is null)
            isAnimating = false;
    }

    /// <summary>
    /// The opening animation is over, so the button accepts clicks.
    /// </summary>
    public void OpenCallback() => isAnimating = false;

    /// <summary>
    /// The object is hidden first, then OnClosed lets the mailbox count its unread mails again.
    /// </summary>
    public void CloseCallback()
    {
        isAnimating = false;
        GameObject.SetActive(false);
        OnClosed?.Invoke();
    }

    /// <summary>
    /// Replaces everything shown for the previous mail, so the same object can serve one mail after
    /// another.
    /// </summary>
    public void SetDisplay(MailInfo mi)
    {
        mailInfo = mi;
        subjectText?.Value = mi.subject;
        messageText?.Value = mi.message;
        // Puts the message back to its top, since the last mail may have been left scrolled; the
        // horizontal position is kept.
        if (scrollArea?.Content is { } content)
            content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, 0);
        if (imageToDisplay is not null)
        {
            // A blank name hides the picture. A name the asset library does not have keeps the
            // object visible with no sprite.
            var shown = mi.imageName.Trim().Length > 0;
            imageToDisplay.GameObject.SetActive(shown);
            if (shown)
                imageToDisplay.Sprite = World.GetService<AssetLibrary>() is { } assets && assets.HasSprite(mi.imageName) ? assets.GetSprite(mi.imageName) : null;
        }
        // Old tiles go first because the two calls below only add to the area.
        ClearAttachments();
        ShowCurrency();
        ShowAttachments();
        attachmentsArea?.GameObject.SetActive(mi.HasAttachedCurrency() || mi.HasAttachments());
        // Read from storage, so a mail claimed in an earlier session offers no second claim.
        attachmentClaimed = DataStorage.Manager?.DoesFileExist(mi.mailID, ".dat") == true;
        // A mail with 5500 gold and no record shows the claim term; once its record exists, or
        // when nothing is attached, it shows the OK term.
        var term = !attachmentClaimed && HasSomething(mi) ? ClaimTerm : OkTerm;
        buttonText?.Value = World.GetService<Localisation>()?.Translate(term) ?? term;
    }

    /// <summary>One tile per attached currency: its small icon and the amount.</summary>
    public void ShowCurrency()
    {
        if (mailInfo is null || attachmentsArea is null || mailAttachmentTemplate is null)
            return;
        foreach (var (type, amount) in mailInfo.attachedCurrency)
            mailAttachmentTemplate(attachmentsArea).SetDisplay(UtilityRef.GetIconSprite(type), amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Sticker awards show as one wrapped gift: what they are is told when they are claimed.</summary>
    public void ShowAttachments()
    {
        if (mailInfo is not { } mail || !mail.HasAttachments() || attachmentsArea is null || mailAttachmentTemplate is null)
            return;
        var profile = ProfileMono.IsBeingDestroyed() ? null : ProfileMono.Manager;
        // The amount is fixed: a mail with two awards still gets one tile marked 1.
        mailAttachmentTemplate(attachmentsArea).SetDisplay(profile?.RetrieveStickerSprite(AwardPicture), "1");
    }

    /// <summary>
    /// Uses the same test as the button's label in SetDisplay, so a click does what the label says.
    /// </summary>
    public void OnOkayButtonClicked()
    {
        if (isAnimating || mailInfo is not { } mail)
            return;
        if (HasSomething(mail) && !attachmentClaimed)
            ClaimAttachments();
        else
            CloseDisplay();
    }

    /// <summary>The mail's currencies and awards, once: the mail's record is written before anything is granted.</summary>
    public void ClaimAttachments()
    {
        // The record is checked in storage again, not just the flag, so a repeated call grants
        // nothing.
        if (mailInfo is not { } mail || DataStorage.Manager is not { } storage || storage.DoesFileExist(mail.mailID, ".dat"))
            return;
        attachmentClaimed = true;
        // CloseDisplay writes the same record once more at the end, with the same content.
        SaveRecord(storage, mail);
        if (mail.HasAttachedCurrency())
            ClaimAttachedCurrency();
        if (mail.HasAttachments())
            ClaimAttachmentContents();
        CloseDisplay();
    }

    /// <summary>
    /// Pays each attached currency into the wallet. It does not check for an earlier claim itself;
    /// ClaimAttachments does that before calling it.
    /// </summary>
    public void ClaimAttachedCurrency()
    {
        if (mailInfo is not { } mail || Player.IsBeingDestroyed() || Player.Manager is not { } wallet)
            return;
        foreach (var (type, amount) in mail.attachedCurrency)
            wallet.UpdatePlayerCurrency(type, amount, MailInfo.ClaimSource, TransactionType.reward);
    }

    /// <summary>The award popup shows the stickers, and their claim ids make them the player's.</summary>
    public void ClaimAttachmentContents()
    {
        if (mailInfo is not { } mail || DataStorage.Manager is not { } storage)
            return;
        if (mailRewardDisplay is not null)
        {
            mailRewardDisplay.GameObject.SetActive(true);
            mailRewardDisplay.InitializeAwardDisplay(mail.attachments);
        }
        if (storage.GetSavedProfile() is not { } profile)
            return;
        // Ids already in the profile are skipped, so the list gains no duplicates; the profile is
        // saved once after the loop.
        foreach (var award in mail.attachments)
            if (!profile.claimedRewardIDs.Contains(award))
                profile.claimedRewardIDs.Add(award);
        storage.SaveProfile(profile);
    }

    /// <summary>
    /// Starts the closing animation; hiding the object and telling the mailbox wait for
    /// CloseCallback.
    /// </summary>
    public void CloseDisplay()
    {
        if (anim is null)
            return;
        // Set before Play, so a click during the closing animation cannot start another close.
        isAnimating = true;
        anim.Play(CloseState);
        // Written for mails without attachments too, because the mailbox shows a mail as read when
        // this record exists.
        if (mailInfo is { } mail && DataStorage.Manager is { } storage && !DataStorage.IsBeingDestroyed())
            SaveRecord(storage, mail);
        ClearAttachments();
    }

    /// <summary>
    /// The mail's id serves as the file name, which is why MailController.FromServer accepts only
    /// ASCII letters, digits, '-' and '_' in an id.
    /// </summary>
    private static void SaveRecord(DataStorage storage, MailInfo mail) => storage.SaveFile(new MailSave { mailID = mail.mailID }, mail.mailID);

    private void ClearAttachments()
    {
        if (attachmentsArea is null)
            return;
        // The loop runs over a copy of the list, so removing tiles cannot disturb the iteration.
        foreach (var tile in attachmentsArea.Children.ToList())
        {
            // Hiding the tile first takes it off the screen even if the destruction takes effect
            // later.
            tile.GameObject.SetActive(false);
            GameObject.Destroy(tile.GameObject);
        }
    }

    private static bool HasSomething(MailInfo mail) => mail.HasAttachedCurrency() || mail.HasAttachments();
}
