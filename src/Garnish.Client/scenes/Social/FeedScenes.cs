/*
 * Lays out two screens, a feed of plates and a single chef's wall, and connects them to their
 * controllers. The builders create the fixed parts and fill in the controllers' fields, while
 * Section, Plate and WallPlate are handed over as factories that make one entry under a given
 * parent. Text starts out blank or as a placeholder, because no feed or player data is read here.
 * Each screen builds its own copy of the plate popup, which starts hidden.
 */
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Scenes.Judging;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.Social;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;
using static Garnish.Client.Scenes.Judging.JudgingCards;

namespace Garnish.Client.Scenes.Social;

/// <summary>The feed tab (a strip of best plates per recent challenge), its plate popup, and a chef's wall.</summary>
public static class FeedScenes
{
    /// <summary>
    /// nameof yields the member's own identifier, not its value, so renaming a ScenesList member
    /// also changes the name registered here.
    /// </summary>
    public const string FeedName = nameof(ScenesList.SocialFeedScene);
    public const string WallName = nameof(ScenesList.PlayerWall);
    /// <summary>
    /// Canvas orders: the feed uses 0, the wall 35 and the popup 45, so the wall covers the feed
    /// and the popup lies above both.
    /// </summary>
    public const int PopupOrder = 45;
    public const int WallOrder = 35;
    private static readonly Vector2 PlateCell = new(300, 380);
    private const float PlateSize = 280;
    /// <summary>
    /// The 120 covers the 100 above the strip, where the name sits, and 20 below it, so a section
    /// is 500 high. Static fields are initialised in the order they are written: placed above
    /// PlateCell, this would read its Y as 0 and come to 120.
    /// </summary>
    private static readonly float SectionHeight = PlateCell.Y + 120;
    private const float ListTop = 250;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(FeedName, BuildFeed);
        scenes.Register(WallName, BuildWall);
    }

    /// <summary>
    /// Has no yield, so unlike an iterator it does all its work during the call and returns null in
    /// place of an enumerator.
    /// </summary>
    private static System.Collections.IEnumerator? BuildFeed(Scene scene)
    {
        var canvas = UiKit.Canvas("FeedCanvas", 0);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        Header(canvas.Transform, T("FEED_Title"));
        // The list is held between the header above and the navigation bar below, so neither
        // covers its entries.
        var page = UiKit.Page("FeedPage", canvas.Transform, ListTop, NavigationPanelScene.BarHeight);
        var content = UiKit.ScrollingList(page);
        var feed = canvas.AddComponent<PublicFeedController>();
        feed.feedArea = content;
        feed.scrollRect = page.GameObject.GetComponent<ScrollView>();
        // Lets the controller check its position on each scroll change. The page must already
        // carry a ScrollView at this point, as a null scrollRect would throw here.
        feed.scrollRect!.OnValueChanged.Add(_ => feed.CheckScrollProgress());
        // Passes the method itself, not a finished section, so the controller can make as many as
        // it needs. Each call returns a new section with its fields already connected.
        feed.feedSectionTemplate = Section;
        feed.spinner = Spinner(canvas.Transform, new Vector2(0.5f, 0), new Vector2(0, ListTop + 300));
        feed.noEntryNotif = Notice(canvas.Transform, "NoFeedNotice", T("FEED_Empty"), ListTop + 80);
        feed.popupController = Popup(canvas.Transform);
        return null;
    }

    // A section: the challenge's name over a sideways strip of its plates.
    private static FeedSectionController Section(Transform parent)
    {
        // The name takes 20 to 90 and the strip 100 to 480, within the section's height of 500.
        var rect = UiKit.Node("FeedSection", parent, new Vector2(0.5f, 0), new Vector2(CardWidth, SectionHeight), Vector2.Zero, new Vector2(0.5f, 0));
        UiKit.Card(rect, Palette.Paper, 40);
        var section = rect.GameObject.AddComponent<FeedSectionController>();
        section.challengeText = Fitted(UiKit.Label(UiKit.Node("ChallengeName", rect, Vector2.Zero, new Vector2(CardWidth - 60, 70), new Vector2(30, 20), Vector2.Zero),
            "", 44, Palette.Tomato, Palette.TitleFont, HorizontalAlignment.Left), 44);
        var strip = UiKit.Node("Strip", rect, Vector2.Zero, new Vector2(CardWidth - 40, PlateCell.Y), new Vector2(20, 100), Vector2.Zero);
        var viewport = UiKit.Fill("Viewport", strip);
        viewport.GameObject.AddComponent<Image>().Color = Palette.Paper;
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // The row starts with no width and the fitter widens it as plates are added: three plates
        // need 3 * 300 + 2 * 20 = 940. Its height is fixed to that of a plate.
        var row = UiKit.Node("Plates", viewport, Vector2.Zero, new Vector2(0, PlateCell.Y), Vector2.Zero, Vector2.Zero);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        // With all four switched off, the layout only places the plates and leaves each at its
        // PlateCell size.
        layout.ControlChildWidth = layout.ControlChildHeight = layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        row.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = strip.GameObject.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Viewport = viewport;
        scroll.Content = row;
        section.itemArea = row;
        // Plates are made by the same means as sections: the controller gets the method and calls
        // it with a parent.
        section.feedItemTemplate = Plate;
        section.spinner = Spinner(rect, new Vector2(0.5f, 0.5f), new Vector2(0, 30));
        return section;
    }

    /// <summary>
    /// Makes one plate of the strip. The whole cell acts as the button, and its handler is bound to
    /// the item made in this call, so each plate opens its own popup content.
    /// </summary>
    private static FeedItemController Plate(Transform parent)
    {
        var rect = UiKit.Node("FeedItem", parent, Vector2.Zero, PlateCell, Vector2.Zero);
        var face = UiKit.Card(rect, Palette.Cream, 32, shadow: false);
        var item = rect.GameObject.AddComponent<FeedItemController>();
        // Created after the cream face and before the dish, so it covers the first and lies under
        // the second. The dish is 260 wide in a 300 cell, which leaves the butter colour visible
        // around it. The controller reaches it through frameObj.
        var frame = UiKit.Fill("OwnFrame", rect);
        var frameFace = frame.GameObject.AddComponent<Image>();
        frameFace.Color = Palette.Butter;
        frameFace.CornerRadius = 32;
        item.frameObj = frame.GameObject;
        item.dishImg = PlatePicture(UiKit.Node("Dish", rect, new Vector2(0.5f, 0), new Vector2(PlateSize - 20, PlateSize - 20), new Vector2(0, 20), new Vector2(0.5f, 0)));
        item.dishImg.PreserveAspect = true;
        // The dish ends at 280 and this line runs from 290 to 360, leaving 20 free at the bottom
        // of the 380-high cell.
        var chef = UiKit.Node("Chef", rect, new Vector2(0.5f, 0), new Vector2(PlateCell.X - 20, 70), new Vector2(0, PlateSize + 10), new Vector2(0.5f, 0));
        item.profilePic = UiKit.Picture(UiKit.Node("Avatar", chef, new Vector2(0, 0.5f), new Vector2(60, 60), Vector2.Zero, new Vector2(0, 0.5f)), Assets.GetSprite("avatar_chef"));
        item.nameText = Fitted(UiKit.Label(UiKit.Node("ChefName", chef, new Vector2(0, 0.5f), new Vector2(140, 60), new Vector2(66, 0), new Vector2(0, 0.5f)),
            "", 30, Palette.Cocoa, Palette.BoldFont, HorizontalAlignment.Left), 30);
        UiKit.Picture(UiKit.Node("Star", chef, new Vector2(1, 0.5f), new Vector2(36, 36), new Vector2(-62, 0), new Vector2(1, 0.5f)), Assets.GetSprite("rating_star"));
        item.ratingText = UiKit.Label(UiKit.Node("Rating", chef, new Vector2(1, 0.5f), new Vector2(64, 60), Vector2.Zero, new Vector2(1, 0.5f)),
            "", 28, Palette.Tomato, Palette.TitleFont, HorizontalAlignment.Right);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.Add(item.OpenPopup);
        return item;
    }

    // The plate popup: the plate, its rating and hearts, its chef and the way to the chef's wall.
    private static ProfileFeedPopupController Popup(Transform parent)
    {
        // The popup gets a canvas of its own with its own order, so it is not bound by the order
        // of the screen that asked for it.
        var root = UiKit.Canvas("PlatePopup", PopupOrder);
        PopupKit.Scrim("Scrim", root.Transform);
        var card = PopupKit.PaperCard("PlateCard", root.Transform, new Vector2(900, 1300));
        // Added before the buttons, because their handlers are bound to this one instance.
        var popup = root.AddComponent<ProfileFeedPopupController>();
        popup.playerNameText = Fitted(UiKit.Label(UiKit.Node("ChefName", card, new Vector2(0.5f, 0), new Vector2(760, 90), new Vector2(0, 40), new Vector2(0.5f, 0)),
            "", 56, Palette.Tomato, Palette.TitleFont), 56);
        var close = UiKit.IconButton(card, "ClosePopupButton", Assets.GetSprite("icon_close"), new Vector2(1, 0), 96, new Vector2(-70, 85), Palette.Cream, popup.ClosePopup);
        close.GameObject.AddComponent<RegisterAsBackBtn>();
        // The parts of the card follow on by fixed offsets: well 150 to 850, challenge text 870 to
        // 920, score row 940 to 1040. A taller well would push into the lines below it.
        var well = UiKit.Node("PlateWell", card, new Vector2(0.5f, 0), new Vector2(700, 700), new Vector2(0, 150), new Vector2(0.5f, 0));
        UiKit.Card(well, Palette.Cream, 40, shadow: false).RaycastTarget = false;
        popup.dishImage = PlatePicture(UiKit.Fill("Dish", well, 10));
        popup.dishImage.PreserveAspect = true;
        popup.challengeText = Fitted(UiKit.Label(UiKit.Node("ChallengeId", card, new Vector2(0.5f, 0), new Vector2(760, 50), new Vector2(0, 870), new Vector2(0.5f, 0)),
            "", 30, Palette.Cinnamon, Palette.BodyFont), 30);
        var score = UiKit.Node("Score", card, new Vector2(0.5f, 0), new Vector2(700, 100), new Vector2(0, 940), new Vector2(0.5f, 0));
        UiKit.Picture(UiKit.Node("Star", score, new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(60, 0), new Vector2(0, 0.5f)), Assets.GetSprite("rating_star"));
        popup.ratingText = UiKit.Label(UiKit.Node("Rating", score, new Vector2(0, 0.5f), new Vector2(200, 90), new Vector2(150, 0), new Vector2(0, 0.5f)),
            "", 60, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        var heart = UiKit.Node("HeartButton", score, new Vector2(1, 0.5f), new Vector2(220, 96), new Vector2(-40, 0), new Vector2(1, 0.5f));
        var heartFace = UiKit.Card(heart, Palette.Tomato, 48, shadow: false);
        UiKit.Picture(UiKit.Node("Heart", heart, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(20, 0), new Vector2(0, 0.5f)), Assets.GetSprite("sticker_love_letter"));
        // Lies exactly over the full heart and has the button's own colour, so while active it
        // hides that heart and shows the pale one instead. Switching this one object on or off is
        // enough to change the look.
        var inactive = UiKit.Node("InactiveHeart", heart, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(20, 0), new Vector2(0, 0.5f));
        UiKit.Card(inactive, Palette.Tomato, 35, shadow: false).RaycastTarget = false;
        // An alpha of 110 out of 255 shows the picture at about 43 percent, so it reads as not yet
        // given.
        UiKit.Picture(UiKit.Fill("Unhearted", inactive), Assets.GetSprite("sticker_love_letter")).Color = new Color32(255, 255, 255, 110);
        popup.inactiveHeartIcon = inactive.GameObject;
        popup.heartText = UiKit.Label(UiKit.Node("Hearts", heart, new Vector2(1, 0.5f), new Vector2(110, 80), new Vector2(-16, 0), new Vector2(1, 0.5f)),
            "0", 48, Color32.White, Palette.TitleFont);
        var heartButton = heart.GameObject.AddComponent<Button>();
        heartButton.TargetGraphic = heartFace;
        heartButton.OnClick.Add(popup.ToggleHeart);
        UiKit.Button(card, "ShowWallButton", T("FEED_SeeWall"), new Vector2(0.5f, 1), new Vector2(560, 120), new Vector2(0, -100), Palette.Basil, popup.ShowWall);
        // Hidden last, after the controller's fields and the button handlers have been set.
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Builds the wall in a single call and returns null, as BuildFeed does. The controller is
    /// added early because the close button's handler needs it.
    /// </summary>
    private static System.Collections.IEnumerator? BuildWall(Scene scene)
    {
        var canvas = UiKit.Canvas("WallCanvas", WallOrder);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        var wall = canvas.AddComponent<PlayerWallController>();
        var header = UiKit.Node("WallHeader", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 420), new Vector2(0, 36), new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 48);
        var back = UiKit.IconButton(header, "CloseWallButton", Assets.GetSprite("icon_close"), new Vector2(1, 0), 100, new Vector2(-80, 80), Palette.Paper, wall.CloseScene);
        back.GameObject.AddComponent<RegisterAsBackBtn>();
        var avatar = UiKit.Node("Avatar", header, new Vector2(0, 0), new Vector2(180, 180), new Vector2(50, 40), Vector2.Zero);
        // A radius of 90, half the side, makes the frame a circle. The inset of 27 leaves a square
        // of 126, whose diagonal of about 178 just fits the 180 across.
        UiKit.Card(avatar, Palette.Peach, 90, shadow: false).RaycastTarget = false;
        // Inset so that a chef's own square picture stays inside the round frame.
        wall.profilePic = UiKit.Picture(UiKit.Fill("AvatarPicture", avatar, 27), Assets.GetSprite("avatar_chef"));
        wall.playerNameText = Fitted(UiKit.Label(UiKit.Node("WallName", header, Vector2.Zero, new Vector2(560, 90), new Vector2(260, 50), Vector2.Zero),
            "", 60, Color32.White, Palette.TitleFont, HorizontalAlignment.Left), 60);
        wall.playerTitleText = Fitted(UiKit.Label(UiKit.Node("WallTitle", header, Vector2.Zero, new Vector2(560, 60), new Vector2(260, 140), Vector2.Zero),
            "", 38, Palette.Butter, Palette.BoldFont, HorizontalAlignment.Left), 38);
        var figures = UiKit.Node("Figures", header, new Vector2(0.5f, 0), new Vector2(920, 150), new Vector2(0, 250), new Vector2(0.5f, 0));
        // The column number sets the place in the row, and each call returns the text that the
        // controller will write to.
        wall.averageStarText = Figure(figures, 0, "WallAverage", T("FEED_Average"));
        wall.mealCountText = Figure(figures, 1, "WallPlates", T("FEED_RatedPlates"));
        wall.starEarnedText = Figure(figures, 2, "WallStars", T("FEED_FiveStars"));

        // The header ends at 36 + 420 = 456, so a start of 480 leaves a gap of 24.
        var page = UiKit.Page("WallPage", canvas.Transform, 480, 40);
        var viewport = UiKit.Fill("Viewport", page);
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // A width of 960 holds exactly three columns: 3 * 300 + 2 * 30. The height starts at 0 and
        // the fitter raises it as plates are added, which gives the ScrollView something to
        // scroll.
        var grid = UiKit.Node("WallPlates", viewport, new Vector2(0.5f, 0), new Vector2(960, 0), Vector2.Zero, new Vector2(0.5f, 0));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(300, 340);
        layout.Spacing = new Vector2(30, 30);
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = page.GameObject.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = grid;
        wall.itemArea = grid;
        wall.wallItemTemplate = WallPlate;
        wall.spinner = Spinner(canvas.Transform, new Vector2(0.5f, 0), new Vector2(0, 800));
        // Uses a popup separate from the feed's, so the wall does not depend on the feed having
        // been built.
        wall.popupController = Popup(canvas.Transform);
        return null;
    }

    /// <summary>
    /// Makes one captioned figure and returns only its value text, which reads "-" until it is set.
    /// Columns are 315 apart and 290 wide, so columns 0 to 2 end at 290, 605 and 920, just filling
    /// the 920-wide row; a fourth would not fit.
    /// </summary>
    private static Text Figure(Transform parent, int column, string name, string caption)
    {
        var cell = UiKit.Node(name, parent, new Vector2(0, 0), new Vector2(290, 150), new Vector2(column * 315, 0), Vector2.Zero);
        UiKit.Card(cell, Palette.Paper, 30, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Node("Caption", cell, new Vector2(0.5f, 1), new Vector2(270, 50), new Vector2(0, -10), new Vector2(0.5f, 1)), caption, 28, Palette.Cinnamon, Palette.BoldFont);
        return UiKit.Label(UiKit.Node(name + "Value", cell, new Vector2(0.5f, 0), new Vector2(270, 80), new Vector2(0, 12), new Vector2(0.5f, 0)), "-", 56, Palette.Cocoa, Palette.TitleFont);
    }

    /// <summary>
    /// Makes one plate for the wall's grid, much like Plate but without the chef's name or
    /// own-plate frame, since the header already names the chef.
    /// </summary>
    private static WallItemController WallPlate(Transform parent)
    {
        // Repeats the grid's CellSize of 300 by 340; the dish and rating offsets below are worked
        // out for that size, so change them together.
        var rect = UiKit.Node("WallItem", parent, Vector2.Zero, new Vector2(300, 340), Vector2.Zero);
        var face = UiKit.Card(rect, Palette.Paper, 32);
        var item = rect.GameObject.AddComponent<WallItemController>();
        item.dishImg = PlatePicture(UiKit.Node("Dish", rect, new Vector2(0.5f, 0), new Vector2(260, 260), new Vector2(0, 16), new Vector2(0.5f, 0)));
        item.dishImg.PreserveAspect = true;
        UiKit.Picture(UiKit.Node("Star", rect, new Vector2(0.5f, 1), new Vector2(40, 40), new Vector2(-50, -14), new Vector2(0.5f, 1)), Assets.GetSprite("rating_star"));
        item.ratingText = UiKit.Label(UiKit.Node("Rating", rect, new Vector2(0.5f, 1), new Vector2(100, 50), new Vector2(20, -10), new Vector2(0.5f, 1)),
            "", 34, Palette.Tomato, Palette.TitleFont);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Bound to the item made in this call, so a press is handled by the plate that was
        // pressed.
        button.OnClick.Add(item.OpenPopup);
        return item;
    }
}
