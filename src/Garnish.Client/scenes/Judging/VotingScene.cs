/*
 * Builds the voting screen: a header, a description, a pair counter, an empty row for two plates,
 * and a thank-you popup on its own canvas. Build puts a JudgingEntryController on the main canvas
 * and fills its fields, while the plates are made later through the Plate factory it is given.
 * Each plate carries a JudgingEntryItem and a button that reports taps to it. ThankYou builds the
 * popup hidden and leaves it to the controller to show.
 */
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Judging;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;
using static Garnish.Client.Scenes.Judging.JudgingCards;

namespace Garnish.Client.Scenes.Judging;

/// <summary>The voting screen: two plates side by side under the question, the pair counter, and the thank-you popup.</summary>
public static class VotingScene
{
    public const string Name = nameof(ScenesList.JudgingEntry);
    /// <summary>
    /// Above the voting canvas, which has order 0, so the popup and its scrim cover the plates.
    /// </summary>
    public const int PopupOrder = 40;
    /// <summary>
    /// Two cards of 490 with the row's spacing of 40 fill the pair's width of 1020 exactly. Change
    /// these three numbers together.
    /// </summary>
    private static readonly Vector2 PlateCard = new(490, 880);
    private const float PlateSize = 450;
    private const float PairTop = 500;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static System.Collections.IEnumerator? Build(Scene scene)
    {
        var canvas = UiKit.Canvas("VotingCanvas", 0);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        // The controller sits on the main canvas and not on the popup, so it stays active while
        // the popup is hidden.
        var controller = canvas.AddComponent<JudgingEntryController>();
        var header = Header(canvas.Transform, T("JUDGING_PickFavourite"), 64, sideRoom: 160);
        var close = UiKit.IconButton(header, "ExitVotingButton", Assets.GetSprite("icon_close"), new Vector2(0, 0.5f), 110, new Vector2(90, 0),
            Palette.Paper, controller.ExitVoting);
        close.GameObject.AddComponent<RegisterAsBackBtn>();
        // The controller gets the whole object, not the button, so that it can take the way out
        // off the screen.
        controller.closeButton = close.GameObject;

        controller.desc = Fitted(UiKit.Label(UiKit.Node("Description", canvas.Transform, new Vector2(0.5f, 0), new Vector2(960, 110), new Vector2(0, 250), new Vector2(0.5f, 0)),
            "", 40, Palette.Cinnamon, Palette.BoldFont), 40);
        var counter = UiKit.Node("PairCounter", canvas.Transform, new Vector2(0.5f, 0), new Vector2(240, 76), new Vector2(0, 380), new Vector2(0.5f, 0));
        UiKit.Card(counter, Palette.Cocoa, 38, shadow: false).RaycastTarget = false;
        controller.total = UiKit.Label(UiKit.Fill("Count", counter, 4), "", 40, Palette.Butter, Palette.TitleFont);

        var pair = UiKit.Node("Pair", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1020, PlateCard.Y), new Vector2(0, PairTop), new Vector2(0.5f, 0));
        var row = pair.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 40;
        row.ChildAlignment = ChildAlignment.UpperCentre;
        // With these four off, the layout group only places the plates. Otherwise it could stretch
        // them, and the fixed offsets inside a plate would no longer fit.
        row.ControlChildWidth = row.ControlChildHeight = row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        controller.parent = pair;
        // Plate is passed as a function: the controller calls it with the row as parent whenever
        // it needs a plate, so no plate exists when Build returns.
        controller.itemTemplate = Plate;

        // Lies at 900, near the middle of the row that runs from 500 to 1380.
        controller.spinner = Spinner(canvas.Transform, new Vector2(0.5f, 0), new Vector2(0, PairTop + 400));
        var error = UiKit.Node("DownloadErrorNotice", canvas.Transform, new Vector2(0.5f, 1), new Vector2(900, 110), new Vector2(0, -60), new Vector2(0.5f, 1));
        UiKit.Card(error, Palette.Cocoa, 55).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("Message", error, 16), T("JUDGING_DownloadError"), 34, Palette.Cream, Palette.BoldFont);
        // Hidden once its content is in place; the controller shows it through errorPopup.
        error.GameObject.SetActive(false);
        controller.errorPopup = error.GameObject;
        // Runs after the controller exists, because it fills the controller's reward and popup
        // fields.
        ThankYou(controller);
        return null;
    }

    /// <summary>One plate: the picture, and under it the chef and the stars, which show once a plate of the pair is picked.</summary>
    private static JudgingEntryItem Plate(Transform parent)
    {
        // Anchor and position are left at zero since the pair's layout group sets the place; only
        // the size counts here.
        var rect = UiKit.Node("PlateItem", parent, Vector2.Zero, PlateCard, Vector2.Zero);
        var face = UiKit.Card(rect, Palette.Paper, 44);
        var item = rect.GameObject.AddComponent<JudgingEntryItem>();
        var well = UiKit.Node("PlateWell", rect, new Vector2(0.5f, 0), new Vector2(PlateSize + 10, PlateSize + 10), new Vector2(0, 20), new Vector2(0.5f, 0));
        UiKit.Card(well, Palette.Cream, 36, shadow: false).RaycastTarget = false;
        item.submittedEntry = PlatePicture(UiKit.Fill("PlatePicture", well, 5));
        item.submittedEntry.PreserveAspect = true;

        // Spans 410 to 486 while the picture well ends at 480, so it lies across the picture's
        // lower edge. It has to be created after the well to be drawn over it.
        var banner = UiKit.Node("VotedBanner", rect, new Vector2(0.5f, 0), new Vector2(300, 76), new Vector2(0, PlateSize - 40), new Vector2(0.5f, 0));
        UiKit.Card(banner, Palette.Basil, 38).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("Label", banner, 4), T("JUDGING_YourPick"), 38, Color32.White, Palette.TitleFont);
        banner.LocalRotation = -4;
        // Held apart from revealedItems, so it can be switched separately from the chef and the
        // stars.
        item.votedBanner = banner.GameObject;

        // Below the picture the card is divided by fixed heights: chef 520 to 650, score 670 to
        // 750, hint 760 to 850, within the card's 880. Making one taller means moving the ones
        // below it.
        var chef = UiKit.Node("Chef", rect, new Vector2(0.5f, 0), new Vector2(450, 130), new Vector2(0, PlateSize + 70), new Vector2(0.5f, 0));
        var avatar = UiKit.Node("Avatar", chef, new Vector2(0, 0.5f), new Vector2(120, 120), Vector2.Zero, new Vector2(0, 0.5f));
        UiKit.Card(avatar, Palette.Peach, 60, shadow: false).RaycastTarget = false;
        // Inset so that a chef's own square picture stays inside the round frame.
        item.playerProfile = UiKit.Picture(UiKit.Fill("AvatarPicture", avatar, 18), Assets.GetSprite("avatar_chef"));
        item.playerName = Fitted(UiKit.Label(UiKit.Node("ChefName", chef, new Vector2(0, 0.5f), new Vector2(320, 120), new Vector2(132, 0), new Vector2(0, 0.5f)),
            "", 40, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left), 40);

        var score = UiKit.Node("Score", rect, new Vector2(0.5f, 0), new Vector2(450, 80), new Vector2(0, PlateSize + 220), new Vector2(0.5f, 0));
        // Built without its own text, because the figure is a separate label at the right end of
        // the row.
        item.rating = Stars(score, "PlateStars", 64, withText: false);
        item.ratingText = UiKit.Label(UiKit.Node("RatingText", score, new Vector2(1, 0.5f), new Vector2(120, 70), Vector2.Zero, new Vector2(1, 0.5f)),
            "", 44, Palette.Tomato, Palette.TitleFont, HorizontalAlignment.Right);
        // The item can show or hide these two as one group. Plate leaves both active, so their
        // first state is up to the item.
        item.revealedItems.AddRange([chef.GameObject, score.GameObject]);

        item.pickHint = UiKit.Label(UiKit.Node("PickHint", rect, new Vector2(0.5f, 1), new Vector2(450, 90), new Vector2(0, -30), new Vector2(0.5f, 1)),
            T("JUDGING_TapToPick"), 34, Palette.Cinnamon, Palette.BoldFont);
        // The label starts with the invitation to pick; this second text is stored ready for after
        // the reveal.
        item.revealedHint = T("JUDGING_TapForNext");
        var button = rect.GameObject.AddComponent<Button>();
        // The card's face stands for the whole plate. The well, the banner and the avatar frame
        // have raycasts off, so they do not catch taps meant for it.
        button.TargetGraphic = face;
        // The same handler gets the tap that picks and the tap that moves on, as the two hints
        // promise, so ChooseEntry must serve both.
        button.OnClick.Add(item.ChooseEntry);
        return item;
    }

    /// <summary>
    /// Builds the popup shown after the votes and stores its reward widgets in the controller. The
    /// icon and the amount are placeholders that the controller has to fill before showing it.
    /// </summary>
    private static void ThankYou(JudgingEntryController controller)
    {
        var popup = UiKit.Canvas("ThankYouPopup", PopupOrder);
        // Comes before the card so that it lies behind it and over the voting screen.
        PopupKit.Scrim("Scrim", popup.Transform);
        var card = PopupKit.PaperCard("ThankYouCard", popup.Transform, new Vector2(820, 760));
        PopupKit.Badge(card, Assets.GetSprite("sticker_thumbs_up"), Palette.Butter);
        UiKit.Label(UiKit.Node("Title", card, new Vector2(0.5f, 0), new Vector2(740, 100), new Vector2(0, 150), new Vector2(0.5f, 0)),
            T("JUDGING_ThankYou"), 60, Palette.Tomato, Palette.TitleFont);
        UiKit.Label(UiKit.Node("Body", card, new Vector2(0.5f, 0), new Vector2(740, 80), new Vector2(0, 260), new Vector2(0.5f, 0)),
            T("JUDGING_RewardEarned"), 38, Palette.Cinnamon, Palette.BoldFont);
        var reward = UiKit.Node("Reward", card, new Vector2(0.5f, 0), new Vector2(420, 150), new Vector2(0, 360), new Vector2(0.5f, 0));
        UiKit.Card(reward, Palette.Cream, 40, shadow: false).RaycastTarget = false;
        controller.rewardIcon = UiKit.Picture(UiKit.Node("RewardIcon", reward, new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(40, 0), new Vector2(0, 0.5f)),
            Assets.GetSprite("currency_coin_1"));
        controller.rewardText = UiKit.Label(UiKit.Node("RewardValue", reward, new Vector2(0, 0.5f), new Vector2(220, 120), new Vector2(180, 0), new Vector2(0, 0.5f)),
            "", 72, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        // The outline has the text's own colour, which makes the figure look heavier without a
        // visible border.
        controller.rewardText.OutlineColor = Palette.Cocoa;
        controller.rewardText.OutlineWidth = 2;
        var ok = UiKit.Button(card, "CloseThankYouButton", T("JUDGING_Continue"), new Vector2(0.5f, 1), new Vector2(480, 120), new Vector2(0, -110), Palette.Basil,
            controller.CloseThankYouPopup);
        // The voting screen's close button carries this component too, so the scene has two back
        // buttons, of which this one is active only with the popup.
        ok.GameObject.AddComponent<RegisterAsBackBtn>();
        popup.SetActive(false);
        controller.thankYouPopup = popup;
    }
}
