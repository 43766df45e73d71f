/*
 * Builds the ad point popup in one pass and hands its parts to an AdPointController. Register
 * gives the scene manager Build under Name; Build then creates the card and stores in the
 * controller's fields the nodes it works with later. The four messages share one spot, as do the
 * two corner badges, and Build hides none of them, so which one shows is left to the controller.
 * Presses go straight to the controller's methods.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Progression.Ads;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Ads;

/// <summary>The ad point popup: the offer with its picture, the watch button, then how the ad went and the claim.</summary>
public static class AdPointsScene
{
    /// <summary>
    /// Taken from the ads component's own constant, so the registered name and the one used there
    /// change together.
    /// </summary>
    public const string Name = AdsMono.SceneName;
    public const int PopupOrder = 66;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        // Needs a current world: the ! only quiets the compiler, and a null one throws here.
        var assets = World.Current!.RequireService<AssetLibrary>();

        var controller = PopupKit.Create<AdPointController>("AdPointsCanvas", PopupOrder, new Vector2(880, 1120), out var card, out var animator);
        controller.animator = animator;
        PopupKit.Badge(card, assets.GetSprite("sticker_golden_ticket"), Palette.Peach);

        // Gives each message the same anchor, size and offset, so swapping one for another moves
        // nothing on the card.
        RectTransform Message(string name) =>
            UiKit.Node(name, card, new Vector2(0.5f, 0), new Vector2(780, 140), new Vector2(0, 130), new Vector2(0.5f, 0));
        var intro = Message("IntroDisplay");
        UiKit.Label(UiKit.Fill("IntroText", intro), ShellText.Term("AD_Offer"), 46, Palette.Cocoa, Palette.TitleFont);
        controller.introDisplay = intro.GameObject;
        var finished = Message("FinishedDisplay");
        UiKit.Label(UiKit.Fill("FinishedText", finished), ShellText.Term("AD_Finished"), 46, Palette.Basil, Palette.TitleFont);
        controller.finishedDisplay = finished.GameObject;
        var skipped = Message("SkippedDisplay");
        UiKit.Label(UiKit.Fill("SkippedText", skipped), ShellText.Term("AD_Skipped"), 44, Palette.Cinnamon, Palette.TitleFont);
        controller.skippedDisplay = skipped.GameObject;
        var failed = Message("FailedDisplay");
        UiKit.Label(UiKit.Fill("FailedText", failed), ShellText.Term("AD_Failed"), 44, Palette.Tomato, Palette.TitleFont);
        controller.failedDisplay = failed.GameObject;

        // A corner radius of 170 is half of the 340 side, which makes the square card a circle.
        var circle = UiKit.Node("ItemCircle", card, new Vector2(0.5f, 0), new Vector2(340, 340), new Vector2(0, 290), new Vector2(0.5f, 0));
        UiKit.Card(circle, Palette.Cream, 170);
        controller.itemImage = UiKit.Picture(UiKit.Fill("ItemImage", circle, 56), assets.GetSprite("topicon_diamond"));
        var multiplier = UiKit.Node("MultiplierDisplay", circle, new Vector2(1, 0), new Vector2(130, 84), new Vector2(20, 10), new Vector2(1, 0));
        UiKit.Card(multiplier, Palette.Tomato, 42);
        controller.itemMultiplier = UiKit.Label(UiKit.Fill("MultiplierText", multiplier), "x2", 46, Palette.Paper, Palette.TitleFont);
        controller.multiplierDisplay = multiplier.GameObject;
        // Same corner, size and offset as the multiplier badge: with both active they cover each
        // other.
        var amount = UiKit.Node("AmountDisplay", circle, new Vector2(1, 0), new Vector2(130, 84), new Vector2(20, 10), new Vector2(1, 0));
        UiKit.Card(amount, Palette.Basil, 42);
        controller.itemAmount = UiKit.Label(UiKit.Fill("AmountText", amount), "x1", 46, Palette.Paper, Palette.TitleFont);
        controller.amountDisplay = amount.GameObject;
        controller.loc = UiKit.Label(UiKit.Node("RewardText", card, new Vector2(0.5f, 0), new Vector2(780, 90), new Vector2(0, 660), new Vector2(0.5f, 0)),
            "", 58, Palette.Cocoa, Palette.BoldFont);

        // Child of the intro message, so it disappears with it; the claim button hangs on the
        // finished message likewise. The offset counts from the message, itself at 130, so 780
        // means 910 on the card.
        UiKit.Button(intro, "WatchButton", ShellText.Term("AD_Watch"), new Vector2(0.5f, 0), new Vector2(560, 104), new Vector2(0, 780), Palette.Tomato, controller.Watch);
        UiKit.Button(finished, "ClaimButton", ShellText.Term("UI_generic_Claim"), new Vector2(0.5f, 0), new Vector2(560, 104), new Vector2(0, 780), Palette.Basil, controller.ClaimReward);
        var close = UiKit.Button(card, "CloseButton", ShellText.Term("UI_Close"), new Vector2(0.5f, 1), new Vector2(360, 88), new Vector2(0, -70), Palette.Apricot, controller.CloseAdPoint);
        close.GameObject.AddComponent<RegisterAsBackBtn>();
        // Everything is built by now, so there is no routine to hand back for later steps.
        return null;
    }
}
