/*
 * Builds the mailbox as three sibling popups under one holder: the list, the open mail and the
 * award. The MailController sits on the holder and gets the list area, the open mail's MailDisplay
 * and a delegate that makes one line per call; the MailDisplay in turn holds the AwardDisplay, so
 * control can pass from a line to the mail and on to the award. Both displays make their
 * attachment tiles through the same Attachment method and lay them out through the same Row
 * method. Build makes the award first, since the open mail needs it, and hides all three popups at
 * the end while the holder stays active.
 */
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Progression.Mail;
using Garnish.Client.Progression.Profile;
using Garnish.Client.Progression.Road;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;
using HorizontalAlignment = Garnish.Engine.Media.Text.HorizontalAlignment;
using VerticalAlignment = Garnish.Engine.Media.Text.VerticalAlignment;

namespace Garnish.Client.Scenes.Profile;

/// <summary>
/// The mailbox over the profile tab: the list of mails, the open mail with its attachments and its one
/// button, and the award popup that shows the stickers a mail granted.
/// </summary>
public static class MailboxPanel
{
    public const string Name = "Mailbox";
    public const string OpenMailName = "OpenMail";
    public const string AwardName = "AwardPopup";
    public const string CloseName = "MailboxCloseButton";
    public const string MailButtonName = "MailButton";
    public const string LineName = "MailLine";

    /// <summary>
    /// The award and open mail cards have their own sizes, and the positions inside them are worked
    /// out from these; only the list uses the shared panel size.
    /// </summary>
    private static readonly Vector2 OpenMailSize = new(940, 1240);
    private static readonly Vector2 AwardSize = new(860, 700);

    /// <summary>
    /// The mailbox under <paramref name="canvas"/>, hidden; <paramref name="profile"/> opens and closes its
    /// <c>Box</c>. The mails are composed on a holder that stays active, so the unread count is known from the start.
    /// </summary>
    public static (MailController Mail, GameObject Box) Build(Transform canvas, ProfileDisplayController profile, AssetLibrary assets)
    {
        // Parent of all three popups and home of the controller. Putting the controller on the box
        // instead would make it inactive whenever the list is closed.
        var holder = UiKit.Fill("MailboxHolder", canvas);
        var box = PopupKit.Panel(holder, Name, ProfileLayout.PanelSize, out var card);
        UiKit.Label(UiKit.Node("MailTitle", card, new Vector2(0.5f, 0), new Vector2(800, 100), new Vector2(0, 40), new Vector2(0.5f, 0)),
            ShellText.Term("MAIL_Title"), 72, Palette.Tomato, Palette.TitleFont);
        // Closing goes through the profile controller's toggle, the same way the box is opened,
        // and does not set the box inactive directly. The lambda captures the box because the
        // button is made after it.
        UiKit.IconButton(card, CloseName, assets.GetSprite("icon_close"), new Vector2(1, 0), 96, new Vector2(-76, 88), Palette.Cream,
            () => profile.ToggleDisplay(box)).GameObject.AddComponent<RegisterAsBackBtn>();

        // Starts 180 down, below the title, and is 220 shorter than the panel, which leaves 40 at
        // the bottom.
        var list = UiKit.Node("MailList", card, new Vector2(0.5f, 0), new Vector2(ProfileLayout.MailLineSize.X, ProfileLayout.PanelSize.Y - 220),
            new Vector2(0, 180), new Vector2(0.5f, 0));
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24;
        // Lines keep the size set in Line; the group only stacks them 24 apart from the top.
        column.ControlChildWidth = false;
        column.ChildForceExpandWidth = false;
        column.ControlChildHeight = false;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = ChildAlignment.UpperCentre;

        // The award has to exist before OpenMail runs, because the open mail stores a reference to
        // it.
        var award = AwardPopup(holder, assets);
        var open = OpenMail(holder, award, assets);
        var controller = holder.GameObject.AddComponent<MailController>();
        controller.mailArea = list;
        controller.mailDisplay = open;
        controller.mailTemplate = parent => Line(parent);
        // The popups are hidden one by one, not through the holder, which must stay active for the
        // controller. As siblings, the open mail and the award do not disappear when the box is
        // hidden.
        box.SetActive(false);
        open.GameObject.SetActive(false);
        award.GameObject.SetActive(false);
        return (controller, box);
    }

    // A mail's line: butter with a tomato dot while unread, cream once read.
    private static MailNotif Line(Transform parent)
    {
        // The read and the unread look are two complete layers filling the same line, and the
        // MailNotif holds both so it can show the one that applies. Both are left active here.
        var rect = UiKit.Node(LineName, parent, new Vector2(0.5f, 0), ProfileLayout.MailLineSize, Vector2.Zero, new Vector2(0.5f, 0));
        var notif = rect.GameObject.AddComponent<MailNotif>();
        var unread = UiKit.Fill("Unread", rect);
        UiKit.Card(unread, Palette.Butter, 40).RaycastTarget = false;
        var dot = UiKit.Node("UnreadDot", unread, new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(36, 0), new Vector2(0, 0.5f));
        UiKit.Card(dot, Palette.Tomato, 18, shadow: false).RaycastTarget = false;
        // The dot spans 36 to 72 and the subject starts at 100; with 130 taken off the width, 30
        // stays free at the right. The read subject uses the same numbers, so the text does not
        // jump when a mail is read.
        notif.unreadSubjectText = UiKit.Label(UiKit.Node("UnreadSubject", unread, new Vector2(0, 0.5f), new Vector2(ProfileLayout.MailLineSize.X - 130, 100),
            new Vector2(100, 0), new Vector2(0, 0.5f)), "", 44, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        var read = UiKit.Fill("Read", rect);
        UiKit.Card(read, Palette.Cream, 40).RaycastTarget = false;
        notif.readSubjectText = UiKit.Label(UiKit.Node("ReadSubject", read, new Vector2(0, 0.5f), new Vector2(ProfileLayout.MailLineSize.X - 130, 100),
            new Vector2(100, 0), new Vector2(0, 0.5f)), "", 44, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Left);
        notif.unreadDisplay = unread.GameObject;
        notif.readDisplay = read.GameObject;
        // A clear image over the whole line gives the button something to hit, since the cards in
        // both layers have their raycasts turned off. It is on the line itself, so it works
        // whichever layer shows.
        var hit = rect.GameObject.AddComponent<Image>();
        hit.Color = Color32.Transparent;
        rect.GameObject.AddComponent<Button>().OnClick.Add(notif.OnRead);
        return notif;
    }

    /// <summary>
    /// Makes the popup for a single mail; its texts are empty and its picture is only a starting
    /// sprite until the MailDisplay is given a mail. The award popup is passed in because the
    /// display refers to it.
    /// </summary>
    private static MailDisplay OpenMail(Transform canvas, AwardDisplay award, AssetLibrary assets)
    {
        var root = PopupKit.Panel(canvas, OpenMailName, OpenMailSize, out var card);
        var display = root.AddComponent<MailDisplay>();
        root.AddComponent<AnimationCallback>().target = root;
        // Requires an Animator that PopupKit.Panel has already put on the root; nothing here adds
        // one.
        display.anim = root.GetComponent<Engine.Animation.Animator>();
        display.mailRewardDisplay = award;
        display.subjectText = UiKit.Label(UiKit.Node("MailSubject", card, new Vector2(0.5f, 0), new Vector2(OpenMailSize.X - 100, 130), new Vector2(0, 40), new Vector2(0.5f, 0)),
            "", 60, Palette.Tomato, Palette.TitleFont);
        // Subjects vary in length, so the text may shrink from 60 down to 32 to stay within its
        // 130 high box.
        display.subjectText.BestFit = true;
        display.subjectText.MaxSize = 60;
        display.subjectText.MinSize = 32;
        display.imageToDisplay = UiKit.Picture(UiKit.Node("MailPicture", card, new Vector2(0.5f, 0), new Vector2(300, 200), new Vector2(0, 180), new Vector2(0.5f, 0)),
            assets.GetSprite("sticker_mysterybox"));
        display.messageText = UiKit.Label(UiKit.Node("MailMessage", card, new Vector2(0.5f, 0), new Vector2(OpenMailSize.X - 120, 560), new Vector2(0, 180), new Vector2(0.5f, 0)),
            "", 40, Palette.Cocoa, Palette.BodyFont, HorizontalAlignment.Left, VerticalAlignment.Top);

        // Hung from the bottom of the card: on a height of 1240 the tiles end at 1050, and the
        // button, centred 90 up and 110 high, begins at 1095. The message box ends at 180 + 560 =
        // 740, so an attachment cell taller than 310 would run into it.
        var area = UiKit.Node("MailAttachments", card, new Vector2(0.5f, 1), new Vector2(OpenMailSize.X - 100, ProfileLayout.AttachmentCell.Y), new Vector2(0, -190),
            new Vector2(0.5f, 1));
        Row(area);
        display.attachmentsArea = area;
        display.mailAttachmentTemplate = parent => Attachment(parent);
        var button = UiKit.Button(card, "MailOkayButton", ShellText.Term(MailDisplay.OkTerm), new Vector2(0.5f, 1), new Vector2(360, 110), new Vector2(0, -90),
            Palette.Basil, display.OnOkayButtonClicked);
        // Back answers the open mail's one button, as it does every one-button popup.
        button.GameObject.AddComponent<RegisterAsBackBtn>();
        // The display keeps the button's label so that it can change the wording; OkTerm is just
        // the text it starts with.
        display.buttonText = UiKit.LabelOf(button);
        return display;
    }

    /// <summary>
    /// Shows granted attachments as tiles made by the same template as in the open mail. The
    /// AwardDisplay gets the parent for the tiles and the delegate, and no tiles are made here.
    /// </summary>
    private static AwardDisplay AwardPopup(Transform canvas, AssetLibrary assets)
    {
        var root = PopupKit.Panel(canvas, AwardName, AwardSize, out var card);
        var award = root.AddComponent<AwardDisplay>();
        root.AddComponent<AnimationCallback>().target = root;
        award.anim = root.GetComponent<Engine.Animation.Animator>();
        PopupKit.Badge(card, assets.GetSprite("sticker_mysterybox"), Palette.Butter, 200);
        UiKit.Label(UiKit.Node("AwardTitle", card, new Vector2(0.5f, 0), new Vector2(AwardSize.X - 80, 90), new Vector2(0, 120), new Vector2(0.5f, 0)),
            ShellText.Term("PROFILE_Stickers"), 60, Palette.Tomato, Palette.TitleFont);
        // The tiles start at 230, and on a card 700 high the button begins at 700 - 90 - 55 = 555,
        // so the cell height has to stay within 325 to keep clear of it.
        var tiles = UiKit.Node("AwardTiles", card, new Vector2(0.5f, 0), new Vector2(AwardSize.X - 80, ProfileLayout.AttachmentCell.Y), new Vector2(0, 230),
            new Vector2(0.5f, 0));
        Row(tiles);
        award.mailAttachmentParent = tiles;
        award.mailAttachmentTemplate = parent => Attachment(parent);
        award.okayButton = UiKit.Button(card, "AwardOkayButton", ShellText.Term(MailDisplay.OkTerm), new Vector2(0.5f, 1), new Vector2(300, 110), new Vector2(0, -90),
            Palette.Basil, award.OnOkayButtonClicked);
        award.okayButton.GameObject.AddComponent<RegisterAsBackBtn>();
        return award;
    }

    /// <summary>
    /// Turns an area into a centred row of tiles at their own size. Nothing wraps or shrinks: n
    /// tiles need n cell widths plus 24 for each gap, so three tiles need three widths plus 48. The
    /// space is 840 in the open mail and 780 in the award.
    /// </summary>
    private static void Row(RectTransform area)
    {
        var row = area.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ControlChildWidth = false;
        row.ChildForceExpandWidth = false;
        row.ControlChildHeight = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = ChildAlignment.MiddleCentre;
    }

    /// <summary>
    /// One tile with a picture above an amount, both left for the caller to fill through the
    /// returned MailAttachment.
    /// </summary>
    private static MailAttachment Attachment(Transform parent)
    {
        var cell = ProfileLayout.AttachmentCell;
        var rect = UiKit.Node("MailAttachment", parent, new Vector2(0.5f, 0.5f), cell, Vector2.Zero);
        UiKit.Card(rect, Palette.Cream, 36).RaycastTarget = false;
        var tile = rect.GameObject.AddComponent<MailAttachment>();
        // The picture is a square of the cell's width less 50. With 18 above it and a 50 high
        // amount 14 from the bottom, the cell must be at least 32 taller than it is wide, or the
        // two overlap.
        tile.attachmentImage = UiKit.Node("AttachmentPicture", rect, new Vector2(0.5f, 0), new Vector2(cell.X - 50, cell.X - 50), new Vector2(0, 18), new Vector2(0.5f, 0))
            .GameObject.AddComponent<Image>();
        tile.attachmentImage.PreserveAspect = true;
        tile.attachmentImage.RaycastTarget = false;
        tile.attachmentText = UiKit.Label(UiKit.Node("AttachmentAmount", rect, new Vector2(0.5f, 1), new Vector2(cell.X - 20, 50), new Vector2(0, -14), new Vector2(0.5f, 1)),
            "", 36, Palette.Cocoa, Palette.TitleFont);
        return tile;
    }
}
