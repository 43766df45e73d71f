/*
 * Builds the popup that follows a purchase attempt, as two panels on one canvas: success and
 * shortage. The PurchasePopupController sits on the canvas, and Build hands it the panels, their
 * animators, and the labels and images it has to fill. Both panels are switched off at the end, so
 * the popup shows nothing until one of them is activated. Button presses go straight to the
 * controller's methods.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Economy.Shop;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Animation;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Shop;

/// <summary>The purchase popup: a success card with what was bought, or a shortage card with the way to the currency shop.</summary>
public static class PurchasePopupScene
{
    /// <summary>
    /// The scene name is the text of the ScenesList member, so renaming that member renames the
    /// registered scene too.
    /// </summary>
    public const string Name = nameof(ScenesList.PurchasePopup);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var canvas = UiKit.Canvas("PurchasePopupCanvas", ShopScenes.PurchasePopupOrder);
        var controller = canvas.AddComponent<PurchasePopupController>();

        var success = PopupKit.Panel(canvas.Transform, "PurchaseSuccessful", new Vector2(820, 900), out var successCard);
        controller.purchaseSuccessful = success;
        // PopupKit.Panel is relied on to put an Animator on the panel it returns; the controller
        // keeps it beside the panel it animates.
        controller.purchaseSuccessAnim = success.GetComponent<Animator>();
        // The animator is on the panel but the controller is on the canvas, so the callback is
        // pointed at the canvas to reach it.
        success.AddComponent<AnimationCallback>().target = canvas;
        controller.successHeading = UiKit.Label(UiKit.Node("SuccessHeading", successCard, new Vector2(0.5f, 0), new Vector2(740, 90), new Vector2(0, 40), new Vector2(0.5f, 0)),
            "", 56, Palette.Basil, Palette.TitleFont);
        // Offsets count down from the card's top: the picture well runs from 150 to 150 + 380 =
        // 530, and the text below it starts at 556. Changing the well's height means moving that
        // text.
        var well = UiKit.Node("PictureWell", successCard, new Vector2(0.5f, 0), new Vector2(420, 380), new Vector2(0, 150), new Vector2(0.5f, 0));
        controller.bgImage = UiKit.Card(well, Palette.Cream, 48, shadow: false);
        controller.purchaseImage = UiKit.Fill("Picture", well, 30).GameObject.AddComponent<Image>();
        controller.purchaseImage.PreserveAspect = true;
        controller.successText = UiKit.Label(UiKit.Node("SuccessText", successCard, new Vector2(0.5f, 0), new Vector2(740, 130), new Vector2(0, 556), new Vector2(0.5f, 0)),
            "", 58, Palette.Cocoa, Palette.TitleFont);
        var ok = UiKit.Button(successCard, "SuccessOkButton", ShopText.Term("UI_Ok", "OK"), new Vector2(0.5f, 1), new Vector2(380, 112), new Vector2(0, -90), Palette.Basil, controller.ClosePopup);
        // Each panel registers its own back button, OK here and Cancel on the shortage card, so
        // the back key leads to ClosePopup from either one.
        ok.GameObject.AddComponent<RegisterAsBackBtn>();

        var shortage = PopupKit.Panel(canvas.Transform, "NotEnoughCurrency", new Vector2(820, 900), out var shortCard);
        controller.purchasePopup = shortage;
        controller.purchasePopAnim = shortage.GetComponent<Animator>();
        shortage.AddComponent<AnimationCallback>().target = canvas;
        // A corner value of 140 is half of the 280 side, which turns the square card into a disc;
        // keep the two in step when resizing.
        var badge = UiKit.Node("ShortageBadge", shortCard, new Vector2(0.5f, 0), new Vector2(280, 280), new Vector2(0, 50), new Vector2(0.5f, 0));
        UiKit.Card(badge, Palette.Peach, 140, shadow: false);
        controller.itemToBuy = UiKit.Fill("Picture", badge, 44).GameObject.AddComponent<Image>();
        controller.itemToBuy.PreserveAspect = true;
        controller.notEnoughText = UiKit.Label(UiKit.Node("ShortageHeader", shortCard, new Vector2(0.5f, 0), new Vector2(740, 90), new Vector2(0, 360), new Vector2(0.5f, 0)),
            "", 60, Palette.Tomato, Palette.TitleFont);
        controller.purchaseText = UiKit.Label(UiKit.Node("ShortageBody", shortCard, new Vector2(0.5f, 0), new Vector2(720, 170), new Vector2(0, 460), new Vector2(0.5f, 0)),
            "", 42, Palette.Cinnamon);
        // The controller keeps this one as a button but the cancel button below as a GameObject,
        // which it can switch on or off as a whole.
        controller.confirmBtn = UiKit.Button(shortCard, "ShortageConfirmButton", ShopText.Term("UI_Ok", "OK"), new Vector2(0.5f, 1), new Vector2(330, 112), new Vector2(-180, -90), Palette.Basil, controller.ConfirmPurchase);
        var cancel = UiKit.Button(shortCard, "ShortageCancelButton", ShopText.Term("UI_Cancel", "Cancel"), new Vector2(0.5f, 1), new Vector2(330, 112), new Vector2(180, -90), Palette.Apricot, controller.ClosePopup);
        cancel.GameObject.AddComponent<RegisterAsBackBtn>();
        controller.cancelButton = cancel.GameObject;

        // Hidden only after the animators, callbacks and buttons are in place, so the wiring above
        // runs on active panels.
        success.SetActive(false);
        shortage.SetActive(false);
        return null;
    }
}
