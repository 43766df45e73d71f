/*
 * Builds the results screen as a plain backdrop canvas with a popup card above it. Build creates
 * the popup together with its JudgingResultsController, then places the widgets on the card and
 * stores in the controller those it has to update. Prize makes the three reward cells, which the
 * controller keeps as a list in threshold order. The texts start empty, and the buttons call
 * straight into the controller.
 */
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Judging;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;
using static Garnish.Client.Scenes.Judging.JudgingCards;

namespace Garnish.Client.Scenes.Judging;

/// <summary>The results screen: the plate, its stars, the three prizes by threshold, and the collect button.</summary>
public static class ResultsScene
{
    public const string Name = nameof(ScenesList.JudgingResults);
    /// <summary>
    /// Higher than the backdrop's order of 0, so that the card lies over the backdrop.
    /// </summary>
    public const int ScreenOrder = 30;
    private static readonly Vector2 CardSize = new(980, 1640);
    private const float PlateSize = 620;
    private static readonly Vector2 PrizeCell = new(270, 250);
    private static readonly Vector2 ActionButton = new(400, 130);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static System.Collections.IEnumerator? Build(Scene scene)
    {
        var backdrop = UiKit.Canvas("ResultsBackdrop", 0);
        UiKit.Fill("Background", backdrop.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;

        // Create returns the controller and also hands out the card and the animator. The widgets
        // below go on this card, and the controller needs the animator before it can play the
        // popup's animation.
        var controller = PopupKit.Create<JudgingResultsController>("ResultsPopup", ScreenOrder, CardSize, out var card, out var animator);
        controller.anim = animator;
        controller.title = Fitted(UiKit.Label(UiKit.Node("Title", card, new Vector2(0.5f, 0), new Vector2(760, 110), new Vector2(0, 40), new Vector2(0.5f, 0)),
            "", 64, Palette.Tomato, Palette.TitleFont), 64);
        var back = UiKit.IconButton(card, "CloseResultsButton", Assets.GetSprite("icon_close"), new Vector2(1, 0), 100, new Vector2(-80, 95),
            Palette.Cream, controller.CloseResults);
        back.GameObject.AddComponent<RegisterAsBackBtn>();

        var well = UiKit.Node("PlateWell", card, new Vector2(0.5f, 0), new Vector2(PlateSize + 20, PlateSize + 20), new Vector2(0, 170), new Vector2(0.5f, 0));
        UiKit.Card(well, Palette.Cream, 44, shadow: false).RaycastTarget = false;
        controller.submittedSprite = PlatePicture(UiKit.Fill("PlatePicture", well, 10));
        controller.submittedSprite.PreserveAspect = true;
        controller.loadingSpinner = Spinner(well, new Vector2(0.5f, 0.5f), Vector2.Zero);
        // The spinner is hidden at first; the controller holds the object and can show it while a
        // picture loads.
        controller.loadingSpinner.SetActive(false);

        // Five stars of 100 units plus 220 for the figure beside them make the row 720 wide.
        var stars = UiKit.Node("Stars", card, new Vector2(0.5f, 0), new Vector2(5 * 100 + 220, 100), new Vector2(0, 830), new Vector2(0.5f, 0));
        controller.rating = Stars(stars, "ResultStars", 100, withText: true);
        // Takes the strip from 950 to 1020, between the stars, which end at 930, and the prizes,
        // which start at 1040.
        var notice = UiKit.Label(UiKit.Node("NoRewardNotice", card, new Vector2(0.5f, 0), new Vector2(860, 70), new Vector2(0, 950), new Vector2(0.5f, 0)),
            T("RESULTS_NoReward"), 34, Palette.Cinnamon, Palette.BoldFont);
        controller.noRewardNotif = notice.GameObject;

        // Three cells of 270 and two gaps of 30 give 870, which fits the card's 980.
        var prizes = UiKit.Node("Prizes", card, new Vector2(0.5f, 0), new Vector2(3 * PrizeCell.X + 60, PrizeCell.Y), new Vector2(0, 1040), new Vector2(0.5f, 0));
        // The order of adding matters: index 0, 1 and 2 in requirements stand for the thresholds
        // of 3, 4 and 5 stars printed on the cells.
        for (var slot = 0; slot < 3; slot++)
            controller.requirements.Add(Prize(prizes, slot));

        // What a share captures: the title, the plate, the stars and the prizes, not the buttons.
        controller.captureRect = UiKit.Node("RatingPanel", card, new Vector2(0.5f, 0), new Vector2(CardSize.X - 40, 1300), new Vector2(0, 20), new Vector2(0.5f, 0));
        // The node is created last and would lie over the other widgets, so it is moved behind
        // them. It covers 20 to 1320 on the card: the prizes end at 1290, while the buttons are
        // centred at 1640 - 110 = 1530 and stay outside.
        controller.captureRect.SetAsFirstSibling();
        // Half a button plus 20 puts the two buttons 220 units left and right of the middle, with
        // a gap of 40 between them.
        UiKit.Button(card, "ShareButton", T("RESULTS_Share"), new Vector2(0.5f, 1), ActionButton, new Vector2(-(ActionButton.X / 2 + 20), -110), Palette.Tomato, controller.Share);
        UiKit.Button(card, "CollectButton", T("RESULTS_Collect"), new Vector2(0.5f, 1), ActionButton, new Vector2(ActionButton.X / 2 + 20, -110), Palette.Basil, controller.ResultClaimed);
        return null;
    }

    // A prize cell: its star threshold on top, the reward's picture, its amount or name, and a count for items.
    private static PrizeSlot Prize(Transform parent, int slot)
    {
        // The name carries the threshold, not the index, so slot 0 is PrizeSlot3. The cells start
        // at 0, 300 and 600.
        var rect = UiKit.Node("PrizeSlot" + (slot + 3), parent, new Vector2(0, 0.5f), PrizeCell, new Vector2(slot * (PrizeCell.X + 30), 0), new Vector2(0, 0.5f));
        // The last cell, for 5 stars, gets its own colour to stand out.
        UiKit.Card(rect, slot == 2 ? Palette.Butter : Palette.Cream, 36, shadow: false).RaycastTarget = false;
        var prize = rect.GameObject.AddComponent<PrizeSlot>();
        var threshold = UiKit.Node("Threshold", rect, new Vector2(0.5f, 0), new Vector2(140, 50), new Vector2(0, 14), new Vector2(0.5f, 0));
        UiKit.Card(threshold, Palette.Cocoa, 25, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Node("Figure", threshold, new Vector2(0, 0.5f), new Vector2(70, 46), new Vector2(10, 0), new Vector2(0, 0.5f)),
            (slot + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), 36, Palette.Butter, Palette.TitleFont);
        UiKit.Picture(UiKit.Node("Star", threshold, new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(82, 0), new Vector2(0, 0.5f)), Assets.GetSprite("rating_star"));
        // The coin is only the first picture; the slot keeps the icon so that it can be changed to
        // the actual reward.
        prize.icon = UiKit.Picture(UiKit.Node("Icon", rect, new Vector2(0.5f, 0), new Vector2(100, 100), new Vector2(0, 74), new Vector2(0.5f, 0)), Assets.GetSprite("currency_coin_1"));
        prize.text = Fitted(UiKit.Label(UiKit.Node("Text", rect, new Vector2(0.5f, 0), new Vector2(250, 56), new Vector2(0, 180), new Vector2(0.5f, 0)),
            "", 40, Palette.Cocoa, Palette.TitleFont), 40);
        prize.count = UiKit.Label(UiKit.Node("Count", rect, new Vector2(1, 0), new Vector2(90, 46), new Vector2(-10, 74), new Vector2(1, 0)),
            "", 32, Palette.Tomato, Palette.TitleFont);
        return prize;
    }
}
