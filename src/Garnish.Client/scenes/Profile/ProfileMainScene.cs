/*
 * Builds the profile tab in code and hands its live parts to a ProfileDisplayController, which
 * shows the player's data in them. Build adds the controller first, then lays out the chef card,
 * the figures, the action buttons, the invite banner and the mailbox, and last the earned
 * stickers. Two lists on the controller carry the mode changes: toggleOnEdit for edit mode and
 * toggledOnNameChange for the name editor. What goes into them starts shown or hidden according to
 * the normal mode. Sibling order decides what covers what, so the popups are raised to the end
 * once all else exists.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Economy.Widgets;
using Garnish.Client.Progression.Profile;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Profile;

/// <summary>
/// The profile tab: the balances, the chef card (picture, name with its editor, title, level and experience),
/// the three figures of the chef's record, and the way to the reward road with its notice.
/// </summary>
public static class ProfileMainScene
{
    /// <summary>
    /// Follows the ScenesList member through nameof, so renaming the member there renames the scene
    /// as well.
    /// </summary>
    public const string Name = nameof(ScenesList.ProfileMain);
    /// <summary>
    /// These constants are the node names given to the built elements, public so that other code
    /// can find an element by the same name.
    /// </summary>
    public const string EditNameButton = "EditNameButton";
    public const string NameInputName = "NameInput";
    public const string RewardRoadButton = "RewardRoadButton";
    public const string InviteBannerButton = "InviteBannerButton";
    public const string EditProfileButton = "EditProfileButton";
    public const string DoneEditingButton = "DoneEditingButton";
    public const string ChangePictureButton = "ChangePictureButton";
    public const string EarnedStickerName = "EarnedSticker";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// Runs straight through and returns null, since no work is left for later frames. The order
    /// matters: helpers fill the controller, and later steps look up or cover what earlier ones
    /// made.
    /// </summary>
    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var canvas = UiKit.Canvas("ProfileCanvas", 0);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        TopBar.Build(canvas.Transform, ProfileLayout.TopBarY);

        var header = UiKit.Node("Header", canvas.Transform, new Vector2(0.5f, 0), ProfileLayout.HeaderSize, new Vector2(0, ProfileLayout.HeaderY), new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 48);
        UiKit.Label(UiKit.Fill("Title", header, 10), ShellText.Term("UI_Tab_Profile"), 84, Color32.White, Palette.TitleFont);

        // Comes before the helpers because they store labels and images in its fields and bind its
        // methods to buttons.
        var controller = canvas.AddComponent<ProfileDisplayController>();
        ChefCard(canvas.Transform, controller, assets);
        // Has to run before the edit list is filled further down: that loop finds the three cells
        // by name directly under the canvas, and a missing one would throw.
        Stats(canvas.Transform, controller);

        // Buttons are placed by their centre, so half the height is added: 990 + 60 = 1050.
        // Sideways, (1000 - 480) / 2 = 260 puts one button at -260 and the other at 260, flush
        // with the card's edges and 40 apart.
        var actionY = ProfileLayout.ActionsY + ProfileLayout.ActionSize.Y / 2;
        var actionX = (ProfileLayout.ChefCardSize.X - ProfileLayout.ActionSize.X) / 2;
        var road = UiKit.Button(canvas.Transform, RewardRoadButton, ShellText.Term("RewardRoad_Title"), new Vector2(0.5f, 0), ProfileLayout.ActionSize,
            new Vector2(-actionX, actionY), Palette.Basil, ButtonFuncUtility.EnterRewardRoad);
        controller.claimNotif = Notice(road.Transform, "ClaimNotice");

        // The invite banner: shown while invite stickers are left to earn.
        var bannerRect = UiKit.Node("InviteBanner", canvas.Transform, new Vector2(0.5f, 0), ProfileLayout.BannerSize, new Vector2(0, ProfileLayout.BannerY), new Vector2(0.5f, 0));
        // Built ahead of the banner button, whose click handler captures it and merely switches it
        // on.
        var invitePopup = InvitePanel.Build(canvas.Transform, assets);
        var bannerButton = UiKit.Button(bannerRect, InviteBannerButton, ShellText.Term("INVITE_Banner"), new Vector2(0.5f, 0.5f), ProfileLayout.BannerSize, Vector2.Zero,
            Palette.Butter, () => invitePopup.GameObject.SetActive(true));
        // A button without a label is left as it is.
        if (UiKit.LabelOf(bannerButton) is { } bannerLabel)
        {
            // A line of body size with room either side, rather than the pill's title size.
            bannerLabel.MaxSize = 44;
            // A negative width works against anchors that stretch with the button: of the banner's
            // 1000, 920 remain for the text, 40 less on either side.
            if (bannerLabel.Transform is RectTransform labelRect)
                labelRect.SizeDelta = new Vector2(-80, 0);
        }
        // The component sits on the same object it is given as its display, so switching that
        // display off also switches off the object the component lives on.
        var banner = bannerRect.GameObject.AddComponent<Client.Social.AddFriendDisplayController>();
        banner.inviteFriendDisplay = bannerRect.GameObject;
        banner.claimNotif = Notice(bannerButton.Transform, "InviteNotice");
        // Closing the popup runs the claim check again, so the banner's notice reflects what was
        // done inside.
        invitePopup.OnClosed = banner.CheckForClaim;
        controller.addFriendGroup = banner;

        // Gives back both the mailbox component, used below for the unread count and the draw
        // order, and the box that the mail button toggles.
        var (mailbox, box) = MailboxPanel.Build(canvas.Transform, controller, assets);
        var mail = UiKit.Button(canvas.Transform, MailboxPanel.MailButtonName, ShellText.Term("MAIL_Title"), new Vector2(0.5f, 0), ProfileLayout.ActionSize,
            new Vector2(actionX, actionY), Palette.Apricot, () => controller.ToggleDisplay(box));
        // Edit mode shows the earned stickers and the camera where the figures and the actions were.
        foreach (var name in new[] { "MealsMade", "Prizes", "AverageStars" })
            controller.toggleOnEdit.Add(canvas.Transform.Find(name)!.GameObject);
        // The list mixes objects that start shown (figures, actions, the edit pill) with ones that
        // start hidden (sticker panel, picture button, the done pill). Flipping each of them swaps
        // the two modes, so a new entry must start in its normal mode state.
        controller.toggleOnEdit.Add(road.GameObject);
        controller.toggleOnEdit.Add(mail.GameObject);
        EarnedStickers(canvas.Transform, controller, assets);
        var unread = Notice(mail.Transform, "UnreadNotice");
        // The notice follows the count both ways: it comes on above zero and goes off again at
        // zero.
        mailbox.OnUnreadChanged = count => unread.SetActive(count > 0);
        // The mailbox and its popups lie over everything else on the tab.
        mailbox.Transform.SetAsLastSibling();
        // Raised after the mailbox, so the invite popup ends up in front of it.
        invitePopup.Transform.SetAsLastSibling();
        return null;
    }

    // The stickers the player has and those still to earn, with the way to the profile camera under them.
    private static void EarnedStickers(Transform canvas, ProfileDisplayController controller, AssetLibrary assets)
    {
        // Spans 790 to 1510, the ground of the figures, the actions and the invite banner. The
        // banner is not put in the edit list here; the panel, being a later sibling, is drawn over
        // it.
        var panel = UiKit.Node("EarnedStickers", canvas, new Vector2(0.5f, 0), ProfileLayout.EarnedStickersSize, new Vector2(0, ProfileLayout.EarnedStickersY), new Vector2(0.5f, 0));
        UiKit.Card(panel, Palette.Paper, 48);
        UiKit.Label(UiKit.Node("EarnedStickersTitle", panel, new Vector2(0.5f, 0), new Vector2(900, 80), new Vector2(0, 20), new Vector2(0.5f, 0)),
            ShellText.Term("PROFILE_Stickers"), 54, Palette.Tomato, Palette.TitleFont);
        // Six cells of 124 with five gaps of 24 take 864 of the area's 940 width. The height of
        // 590 holds four rows, 4 x 124 + 3 x 24 = 568, so 24 stickers fit.
        var area = UiKit.Node("EarnedStickerArea", panel, new Vector2(0.5f, 0), ProfileLayout.EarnedStickersSize - new Vector2(60, 130), new Vector2(0, 110), new Vector2(0.5f, 0));
        var grid = area.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(ProfileLayout.EarnedSticker, ProfileLayout.EarnedSticker);
        grid.Spacing = new Vector2(ProfileLayout.StickerSpacing, ProfileLayout.StickerSpacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = ProfileLayout.StickerColumns;
        grid.ChildAlignment = ChildAlignment.UpperCentre;
        controller.stickerArea = area;
        // A factory rather than a finished object: the controller passes the parent and gets a new
        // sticker cell, while the asset library stays captured here.
        controller.stickerTemplate = parent => EarnedSticker(parent, assets);
        // Centred 40 plus half its own height below the panel: 790 + 720 + 40 + 60 = 1610.
        var change = UiKit.Button(canvas, ChangePictureButton, ShellText.Term("PROFILE_ChangePicture"), new Vector2(0.5f, 0), ProfileLayout.ActionSize,
            new Vector2(0, ProfileLayout.EarnedStickersY + ProfileLayout.EarnedStickersSize.Y + ProfileLayout.Margin + ProfileLayout.ActionSize.Y / 2),
            Palette.Basil, controller.GoToCamera);
        // Both start hidden because the tab opens outside edit mode; left active, they would show
        // when the figures do and vanish in edit mode.
        panel.GameObject.SetActive(false);
        change.GameObject.SetActive(false);
        controller.toggleOnEdit.Add(panel.GameObject);
        controller.toggleOnEdit.Add(change.GameObject);
    }

    /// <summary>
    /// Makes one round cell: a corner radius of half the size turns the square into a circle. The
    /// star is a first picture until the display gets its own, and the lock is added last so that
    /// it lies over the picture.
    /// </summary>
    private static Client.Plating.StickerDisplay EarnedSticker(Transform parent, AssetLibrary assets)
    {
        var size = ProfileLayout.EarnedSticker;
        var rect = UiKit.Node(EarnedStickerName, parent, new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        UiKit.Card(rect, Palette.Cream, size / 2, shadow: false).RaycastTarget = false;
        var display = rect.GameObject.AddComponent<Client.Plating.StickerDisplay>();
        display.stickerImage = UiKit.Picture(UiKit.Fill("EarnedStickerPicture", rect, 14), assets.GetSprite("icon_star"));
        display.stickerImage.PreserveAspect = true;
        Plating.FramingControls.AddLock(display, rect, size);
        return display;
    }

    // A round tomato "!" on a button's upper right corner, hidden until there is news.
    private static GameObject Notice(Transform button, string name)
    {
        // Centred 20 in and 8 down from the corner, the 64 wide mark hangs 12 over the side and 24
        // above the top. The object is returned so that the caller can hand its switching to
        // whoever knows the news.
        var notice = UiKit.Node(name, button, new Vector2(1, 0), new Vector2(64, 64), new Vector2(-20, 8));
        UiKit.Card(notice, Palette.Tomato, 32).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("Mark", notice), "!", 44, Color32.White, Palette.TitleFont);
        notice.GameObject.SetActive(false);
        return notice.GameObject;
    }

    // Picture on the left; on the right the name line (or its editor), the title, the level medal and the experience bar.
    private static void ChefCard(Transform canvas, ProfileDisplayController controller, AssetLibrary assets)
    {
        // Children are placed from the card's upper left corner, with the margin of 40 as the
        // inset on both sides.
        var card = UiKit.Node("ChefCard", canvas, new Vector2(0.5f, 0), ProfileLayout.ChefCardSize, new Vector2(0, ProfileLayout.ChefCardY), new Vector2(0.5f, 0));
        UiKit.Card(card, Palette.Paper, 56);
        var frame = UiKit.Node("PictureFrame", card, new Vector2(0, 0), new Vector2(ProfileLayout.PictureSize, ProfileLayout.PictureSize),
            new Vector2(ProfileLayout.Margin, ProfileLayout.Margin), Vector2.Zero);
        // A rounded square: the player's own picture is a square on the same peach.
        UiKit.Card(frame, Palette.Peach, ProfileLayout.PictureCorner, shadow: false).RaycastTarget = false;
        // Falls back to "avatar_chef" when there is no manager yet or when it names no default
        // picture.
        controller.profilePic = UiKit.Picture(UiKit.Fill("ProfilePicture", frame, ProfileLayout.PictureInset), assets.GetSprite(UtilityRef.Manager?.defaultPic ?? "avatar_chef"));
        // Edit and done sit over the picture's foot: one of them shows.
        var edit = UiKit.Button(frame, EditProfileButton, ShellText.Term("PROFILE_Stickers"), new Vector2(0.5f, 1), ProfileLayout.EditPill, new Vector2(0, 0),
            Palette.Apricot, controller.ToggleEditDisplays);
        // Same place and same handler as the edit pill, so a single toggle serves both directions.
        // Centred on the picture's lower edge, the pill reaches 38 below it, to 378 of the card's
        // 420.
        var done = UiKit.Button(frame, DoneEditingButton, ShellText.Term("PROFILE_Done"), new Vector2(0.5f, 1), ProfileLayout.EditPill, new Vector2(0, 0),
            Palette.Basil, controller.ToggleEditDisplays);
        // Hidden at the start while the edit pill shows; from these opposite states one toggle
        // always leaves exactly one of the two visible.
        done.GameObject.SetActive(false);
        controller.toggleOnEdit.Add(edit.GameObject);
        controller.toggleOnEdit.Add(done.GameObject);
        // Hangs just outside the card, its top 2 below the card's foot. That is 752 to 788 on the
        // canvas, which fits the gap before the figures at 790.
        controller.picStatusText = UiKit.Label(UiKit.Node("PictureStatus", card, new Vector2(0.5f, 1), new Vector2(ProfileLayout.ChefCardSize.X, ProfileLayout.StatusLine),
            new Vector2(0, 2), new Vector2(0.5f, 0)), "", ProfileLayout.StatusLine * 0.8f, Palette.Tomato, Palette.BoldFont);
        // Shrinks a long message to as little as 18, so that it keeps to its one narrow line.
        controller.picStatusText.BestFit = true;
        controller.picStatusText.MinSize = 18;
        controller.picStatusText.MaxSize = ProfileLayout.StatusLine * 0.8f;
        controller.picStatusText.GameObject.SetActive(false);

        // The right column starts after the picture and two margins, at 300 + 80 = 380, and is
        // 1000 - 380 - 40 = 580 wide.
        var left = ProfileLayout.PictureSize + 2 * ProfileLayout.Margin;
        var width = ProfileLayout.ChefCardSize.X - left - ProfileLayout.Margin;
        var nameLine = UiKit.Node("NameLine", card, Vector2.Zero, new Vector2(width, 100), new Vector2(left, ProfileLayout.Margin), Vector2.Zero);
        // Leaves 200 of the line for the edit button, which is 180 wide and flush right, so a gap
        // of 20 remains. Longer names shrink from 64 down to 30.
        controller.nameTxt = UiKit.Label(UiKit.Node("Name", nameLine, Vector2.Zero, new Vector2(width - 200, 100), Vector2.Zero, Vector2.Zero),
            "", 64, Palette.Cocoa, Palette.TitleFont, Engine.Media.Text.HorizontalAlignment.Left);
        controller.nameTxt.BestFit = true;
        controller.nameTxt.MaxSize = 64;
        controller.nameTxt.MinSize = 30;
        UiKit.Button(nameLine, EditNameButton, ShellText.Term("PROFILE_Edit"), new Vector2(1, 0.5f), new Vector2(180, 84), new Vector2(-90, 0),
            Palette.Apricot, controller.StartNameEdit);

        // Has the same position and size as the name line, so the editor opens exactly where the
        // name stood.
        var editor = UiKit.Node(NameInputName, card, Vector2.Zero, new Vector2(width, 100), new Vector2(left, ProfileLayout.Margin), Vector2.Zero);
        var face = UiKit.Card(editor, Palette.Cream, 30, shadow: false);
        var input = editor.GameObject.AddComponent<InputField>();
        // The card face is the field's target graphic, so unlike the decorative cards it keeps its
        // hit testing.
        input.TargetGraphic = face;
        // Uses the limit from ChefName, so the field does not take more characters than that class
        // allows.
        input.CharacterLimit = ChefName.MaxLength;
        input.TextComponent = UiKit.Label(UiKit.Fill(NameInputName + "Text", editor, 24), "", 48, Palette.Cocoa, Palette.BodyFont, Engine.Media.Text.HorizontalAlignment.Left);
        input.Placeholder = UiKit.Label(UiKit.Fill(NameInputName + "Placeholder", editor, 24), ShellText.Term("PROFILE_NamePlaceholder"), 48, Palette.Cinnamon,
            Palette.BodyFont, Engine.Media.Text.HorizontalAlignment.Left);
        // The editor starts hidden and the name line shown, and both go into the list, so one flip
        // swaps them.
        editor.GameObject.SetActive(false);
        controller.nameInput = input;
        controller.toggledOnNameChange.Add(nameLine.GameObject);
        controller.toggledOnNameChange.Add(editor.GameObject);

        controller.titleTxt = UiKit.Label(UiKit.Node("ChefTitle", card, Vector2.Zero, new Vector2(width, 60), new Vector2(left, ProfileLayout.Margin + 110), Vector2.Zero),
            "", 44, Palette.Tomato, Palette.BoldFont, Engine.Media.Text.HorizontalAlignment.Left);

        // At 240, under the title line that ends at 210. The medal's 150 then reaches 390, inside
        // the card's 420, and its radius of 75 makes it a circle.
        var medalTop = ProfileLayout.Margin + 200;
        var medal = UiKit.Node("LevelMedal", card, Vector2.Zero, new Vector2(150, 150), new Vector2(left, medalTop), Vector2.Zero);
        UiKit.Card(medal, Palette.Butter, 75, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Node("LevelCaption", medal, new Vector2(0.5f, 0), new Vector2(140, 36), new Vector2(0, 18), new Vector2(0.5f, 0)),
            ShellText.Term("PROFILE_Level"), 28, Palette.Cocoa, Palette.BoldFont);
        controller.currLevelTxt = UiKit.Label(UiKit.Node("LevelNumber", medal, new Vector2(0.5f, 0.5f), new Vector2(140, 80), new Vector2(0, 14)),
            "1", 68, Palette.Cocoa, Palette.TitleFont);

        // The bar starts 30 past the 150 wide medal, at 380 + 180 = 560, and gets 1000 - 560 - 40
        // = 400.
        var barLeft = left + 180;
        var barWidth = ProfileLayout.ChefCardSize.X - barLeft - ProfileLayout.Margin;
        var track = UiKit.Node("ExpTrack", card, Vector2.Zero, new Vector2(barWidth, 46), new Vector2(barLeft, medalTop + 30), Vector2.Zero);
        UiKit.Card(track, Palette.Peach, 23, shadow: false).RaycastTarget = false;
        // Inset by 6 in a track of 46, the fill is 34 high, so a radius of 17 rounds its ends
        // fully. Filling horizontally lets the controller show progress without resizing the bar.
        var fill = UiKit.Fill("ExpFill", track, 6).GameObject.AddComponent<Image>();
        fill.Color = Palette.Basil;
        fill.CornerRadius = 17;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.RaycastTarget = false;
        controller.expProgress = fill;
        controller.expProgTxt = UiKit.Label(UiKit.Node("ExpText", card, Vector2.Zero, new Vector2(barWidth, 50), new Vector2(barLeft, medalTop + 86), Vector2.Zero),
            "", 36, Palette.Cinnamon, Palette.BoldFont, Engine.Media.Text.HorizontalAlignment.Right);
    }

    // Meals made, prizes earned and the average stars, side by side.
    private static void Stats(Transform canvas, ProfileDisplayController controller)
    {
        (string Name, string Term)[] stats = [("MealsMade", "PROFILE_MealsMade"), ("Prizes", "PROFILE_Prizes"), ("AverageStars", "PROFILE_AverageStars")];
        // Kept in the order of the stats array, because the assignment after the loop takes the
        // texts by index.
        var texts = new Text[stats.Length];
        // Spreads the cells over the card's width with the outer ones flush to its edges: (1000 -
        // 300) / 2 = 350, which gives centres at -350, 0 and 350 with gaps of 50. The division
        // needs at least two figures.
        var step = (ProfileLayout.ChefCardSize.X - ProfileLayout.StatSize.X) / (stats.Length - 1);
        for (var i = 0; i < stats.Length; i++)
        {
            var x = -ProfileLayout.ChefCardSize.X / 2 + ProfileLayout.StatSize.X / 2 + i * step;
            // These cell names are the ones Build looks up for the edit list, so a rename has to
            // be made in both places.
            var cell = UiKit.Node(stats[i].Name, canvas, new Vector2(0.5f, 0), ProfileLayout.StatSize, new Vector2(x, ProfileLayout.StatsY), new Vector2(0.5f, 0));
            UiKit.Card(cell, Palette.Paper, 40);
            texts[i] = UiKit.Label(UiKit.Node(stats[i].Name + "Value", cell, new Vector2(0.5f, 0), new Vector2(ProfileLayout.StatSize.X, 80), new Vector2(0, 14), new Vector2(0.5f, 0)),
                "0", 64, Palette.Cocoa, Palette.TitleFont);
            UiKit.Label(UiKit.Node("Caption", cell, new Vector2(0.5f, 0), new Vector2(ProfileLayout.StatSize.X - 20, 44), new Vector2(0, 94), new Vector2(0.5f, 0)),
                ShellText.Term(stats[i].Term), 30, Palette.Cinnamon, Palette.BoldFont);
        }
        (controller.mealCountTxt, controller.prizesCountTxt, controller.averageStarsTxt) = (texts[0], texts[1], texts[2]);
    }
}
