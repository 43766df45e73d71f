/*
 * Assembles the invite popup from code and hands its live parts to an AddFriendController, which
 * owns the behaviour behind the buttons. Build lays out the fixed parts once, from the top of the
 * card down, and stores the labels, the input field and the reward list in the controller's
 * fields. Reward rows are not made there: Build only gives the controller a delegate to Row, which
 * makes one row with its AddFriendItem each time it is called. Text that depends on the player
 * starts empty, so the popup shows nothing useful until the controller and its items fill it.
 */
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.Social;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;
using HorizontalAlignment = Garnish.Engine.Media.Text.HorizontalAlignment;

namespace Garnish.Client.Scenes.Profile;

/// <summary>
/// The invite popup over the profile tab: the player's code and the link to copy, the field for a friend's
/// code, and one row per invite reward.
/// </summary>
public static class InvitePanel
{
    public const string Name = "InvitePopup";
    public const string RowName = "InviteRow";
    public const string CodeName = "InviteCode";
    /// <summary>
    /// Also the prefix for the names of the field's text and placeholder nodes, so changing it
    /// renames all three.
    /// </summary>
    public const string FriendCodeName = "FriendCodeInput";

    /// <summary>
    /// Returns the controller with the popup already inactive, so the caller has to open it through
    /// the controller or its object. The controller is added before any button is made because the
    /// button handlers are bound to its methods.
    /// </summary>
    public static AddFriendController Build(Transform canvas, AssetLibrary assets)
    {
        var root = PopupKit.Panel(canvas, Name, ProfileLayout.PanelSize, out var card);
        var popup = root.AddComponent<AddFriendController>();
        root.AddComponent<AnimationCallback>().target = root;
        // The Animator is looked up, not added, so this relies on PopupKit.Panel having put one on
        // the root. The AnimationCallback is pointed at that same root.
        popup.anim = root.GetComponent<Engine.Animation.Animator>();
        var width = ProfileLayout.InviteRowSize.X;

        UiKit.Label(UiKit.Node("InviteTitle", card, new Vector2(0.5f, 0), new Vector2(800, 100), new Vector2(0, 40), new Vector2(0.5f, 0)),
            ShellText.Term("INVITE_Friends_Title"), 68, Palette.Tomato, Palette.TitleFont);
        UiKit.IconButton(card, "InviteCloseButton", assets.GetSprite("icon_close"), new Vector2(1, 0), 96, new Vector2(-76, 88), Palette.Cream,
            popup.CloseAddFriend).GameObject.AddComponent<RegisterAsBackBtn>();

        // Your code, and the link to send.
        var mine = UiKit.Node("YourCode", card, new Vector2(0.5f, 0), new Vector2(width, 150), new Vector2(0, 170), new Vector2(0.5f, 0));
        UiKit.Card(mine, Palette.Butter, 40, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Node("YourCodeCaption", mine, new Vector2(0, 0), new Vector2(360, 50), new Vector2(36, 18), Vector2.Zero),
            ShellText.Term("INVITE_YourCode"), 32, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Left);
        // Left empty here; the controller writes the player's code through this reference.
        popup.codeText = UiKit.Label(UiKit.Node(CodeName, mine, new Vector2(0, 0), new Vector2(420, 70), new Vector2(36, 66), Vector2.Zero),
            "", 58, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        // The offset runs to the button's centre: half of 330 is 165, so -195 leaves 30 between
        // the button and the card's right edge.
        UiKit.Button(mine, "CopyLinkButton", ShellText.Term("INVITE_Send"), new Vector2(1, 0.5f), new Vector2(330, 100), new Vector2(-195, 0),
            Palette.Basil, popup.OnSendLink);

        // A friend's code, for a player who was invited.
        var theirs = UiKit.Node("FriendCode", card, new Vector2(0.5f, 0), new Vector2(width, 110), new Vector2(0, 350), new Vector2(0.5f, 0));
        // The redeem button is 270 wide and sits flush right (its centre is at -135), so taking
        // 300 off the width leaves a gap of 30 between field and button. Change the two sizes
        // together.
        var box = UiKit.Node(FriendCodeName, theirs, new Vector2(0, 0.5f), new Vector2(width - 300, 100), new Vector2(0, 0), new Vector2(0, 0.5f));
        var face = UiKit.Card(box, Palette.Cream, 30, shadow: false);
        var input = box.GameObject.AddComponent<InputField>();
        input.TargetGraphic = face;
        input.CharacterLimit = 16;
        input.TextComponent = UiKit.Label(UiKit.Fill(FriendCodeName + "Text", box, 24), "", 44, Palette.Cocoa, Palette.BodyFont, HorizontalAlignment.Left);
        input.Placeholder = UiKit.Label(UiKit.Fill(FriendCodeName + "Placeholder", box, 24), ShellText.Term("INVITE_FriendCode"), 40, Palette.Cinnamon,
            Palette.BodyFont, HorizontalAlignment.Left);
        // Submitting from the keyboard and pressing the redeem button run the same method. The
        // submitted text is dropped because OnRedeemCode takes no argument; the controller has the
        // field itself in friendCodeInput.
        input.OnSubmit.Add(_ => popup.OnRedeemCode());
        popup.friendCodeInput = input;
        UiKit.Button(theirs, "RedeemCodeButton", ShellText.Term("INVITE_Redeem"), new Vector2(1, 0.5f), new Vector2(270, 100), new Vector2(-135, 0),
            Palette.Apricot, popup.OnRedeemCode);
        popup.messageText = UiKit.Label(UiKit.Node("InviteMessage", card, new Vector2(0.5f, 0), new Vector2(width, 60), new Vector2(0, 470), new Vector2(0.5f, 0)),
            "", 34, Palette.Basil, Palette.BoldFont);

        // The blocks are stacked by hand: the code card ends at 170 + 150 = 320, the friend row at
        // 350 + 110 = 460 and the message at 470 + 60 = 530, so the list starts at 550. Its height
        // is the panel's less 580, which leaves 30 free at the bottom. Making a block taller means
        // moving those below it and changing the 580.
        var list = UiKit.Node("InviteRewards", card, new Vector2(0.5f, 0), new Vector2(width, ProfileLayout.PanelSize.Y - 580), new Vector2(0, 550), new Vector2(0.5f, 0));
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 20;
        // The group only positions its children; with control and expansion off on both axes, each
        // row keeps the size that Row gives it.
        column.ControlChildWidth = false;
        column.ChildForceExpandWidth = false;
        column.ControlChildHeight = false;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = ChildAlignment.UpperCentre;
        popup.content = list;
        popup.itemTemplate = parent => Row(parent);
        // The loading mark is a child of the same list as the rows, so the layout group positions
        // it with them, and code that empties the list must not destroy it while the controller
        // still refers to it.
        var spinner = UiKit.Label(UiKit.Node("InviteLoading", list, new Vector2(0.5f, 0), new Vector2(width, 80), Vector2.Zero, new Vector2(0.5f, 0)),
            "…", 60, Palette.Cinnamon, Palette.TitleFont);
        popup.loading = spinner.GameObject;
        root.SetActive(false);
        return popup;
    }

    /// <summary>One invite reward row under <paramref name="parent"/>.</summary>
    public static AddFriendItem Row(Transform parent)
    {
        // Each offset below is derived from the row size, so a change to InviteRowSize moves the
        // text and the bar as well. The height also sets the width of the square sticker well, so
        // a taller row leaves less room for the text.
        var size = ProfileLayout.InviteRowSize;
        var rect = UiKit.Node(RowName, parent, new Vector2(0.5f, 0), size, Vector2.Zero, new Vector2(0.5f, 0));
        UiKit.Card(rect, Palette.Cream, 40).RaycastTarget = false;
        var item = rect.GameObject.AddComponent<AddFriendItem>();
        var well = UiKit.Node("StickerWell", rect, new Vector2(0, 0.5f), new Vector2(size.Y - 30, size.Y - 30), new Vector2(15, 0), new Vector2(0, 0.5f));
        UiKit.Card(well, Palette.Paper, 30, shadow: false).RaycastTarget = false;
        item.imgSticker = UiKit.Fill("Sticker", well, 14).GameObject.AddComponent<Image>();
        item.imgSticker.PreserveAspect = true;
        item.imgSticker.RaycastTarget = false;
        // The well starts at 15 and is size.Y - 30 wide, so it ends at size.Y - 15; the text
        // column therefore begins 25 to the right of it.
        var left = size.Y + 10;
        item.txtTitle = UiKit.Label(UiKit.Node("InviteRewardTitle", rect, Vector2.Zero, new Vector2(380, 60), new Vector2(left, 30), Vector2.Zero),
            "", 40, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);

        var progress = UiKit.Node("InviteProgress", rect, Vector2.Zero, new Vector2(size.X - left - 40, 60), new Vector2(left, 104), Vector2.Zero);
        // The track is 160 narrower than the progress area, which holds the 140 wide count at the
        // right and a gap of 20.
        var track = UiKit.Node("InviteTrack", progress, new Vector2(0, 0.5f), new Vector2(size.X - left - 200, 30), Vector2.Zero, new Vector2(0, 0.5f));
        UiKit.Card(track, Palette.Peach, 15, shadow: false).RaycastTarget = false;
        var fill = UiKit.Fill("InviteFill", track).GameObject.AddComponent<Image>();
        fill.Color = Palette.Basil;
        fill.CornerRadius = 15;
        // The fill covers the whole track and is cut horizontally, so progress is shown by
        // changing the fill amount and not the width. Its radius of 15 is half the track's height,
        // like the track's own.
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.RaycastTarget = false;
        item.imgProgressFill = fill;
        item.txtProgress = UiKit.Label(UiKit.Node("InviteProgressText", progress, new Vector2(1, 0.5f), new Vector2(140, 50), Vector2.Zero, new Vector2(1, 0.5f)),
            "", 36, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Right);
        item.goProgress = progress.GameObject;

        item.goClaim = UiKit.Button(rect, "InviteClaimButton", ShellText.Term("UI_generic_Claim"), new Vector2(1, 0.5f), new Vector2(220, 90), new Vector2(-140, 0),
            Palette.Basil, item.OnClaim).GameObject;
        // Has the same size, anchor and offset as the claim button, so one can replace the other
        // without the row shifting. Both are left active here, and the item holds both objects to
        // switch them.
        var claimed = UiKit.Node("InviteClaimed", rect, new Vector2(1, 0.5f), new Vector2(220, 90), new Vector2(-140, 0));
        UiKit.Card(claimed, Palette.Sage, 45, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("InviteClaimedLabel", claimed, 6), ShellText.Term("INVITE_Claimed"), 38, Palette.Cocoa, Palette.TitleFont);
        item.goClaimed = claimed.GameObject;
        // Hangs on the sticker well, not on the row, 4 in from the well's lower right corner. A
        // radius of 28 on a 56 square makes it a disc.
        var check = UiKit.Node("InviteCheck", well, new Vector2(1, 1), new Vector2(56, 56), new Vector2(-4, -4), new Vector2(1, 1));
        UiKit.Card(check, Palette.Basil, 28, shadow: false).RaycastTarget = false;
        // A tick of two white strokes: the fonts have no check mark.
        foreach (var (stroke, length, at, turn) in new[] { ("TickShort", new Vector2(8, 18), new Vector2(-7, 3), -45f), ("TickLong", new Vector2(8, 30), new Vector2(5, -1), 40f) })
        {
            // The radius of 4 is half the stroke's width of 8, which rounds the ends so that the
            // two strokes join softly.
            var line = UiKit.Node(stroke, check, new Vector2(0.5f, 0.5f), length, at);
            line.LocalRotation = turn;
            UiKit.Card(line, Color32.White, 4, shadow: false).RaycastTarget = false;
        }
        item.goCheck = check.GameObject;
        return item;
    }
}
