/*
 * Builds the shop that sells packs of one currency: a titled card with a scrolling grid, a loading
 * spinner and a confirmation layer. The layout is fixed here, while the title, the tiles and the
 * confirmed pack's details are left to CurrencyShopController through the references Build
 * assigns. The controller makes tiles with packTemplate and puts them under parent. The spinner
 * and the confirmation start hidden.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Economy.Shop;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Shop;

/// <summary>The currency shop over the current screen: the packs of one currency in a grid, and the confirmation of a pack.</summary>
public static class ShopCurrencyScene
{
    public const string Name = nameof(ScenesList.ShopCurrency);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var controller = PopupKit.Create<CurrencyShopController>("ShopCurrencyCanvas", ShopScenes.CurrencyShopOrder, new Vector2(1020, 1560),
            out var card, out var animator);
        controller.anim = animator;

        var header = UiKit.Node("Header", card, new Vector2(0.5f, 0), new Vector2(1020, 170), Vector2.Zero, new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 56, shadow: false);
        // Empty because the same scene serves whichever currency is asked for; the controller
        // holds the label to name it.
        controller.shopName = UiKit.Label(UiKit.Fill("Title", header, 20), "", 80, Color32.White, Palette.TitleFont);
        var close = UiKit.Button(header, "CloseShopButton", "x", new Vector2(1, 0.5f), new Vector2(96, 96), new Vector2(-70, 0), Palette.Cocoa, controller.CloseShop);
        close.GameObject.AddComponent<RegisterAsBackBtn>();

        // The list starts 10 below the 170 high header and ends at 180 + 1370 = 1550, 10 short of
        // the card's 1560. A taller header has to be paid for by a shorter list.
        var list = UiKit.Node("PackList", card, new Vector2(0.5f, 0), new Vector2(980, 1370), new Vector2(0, 180), new Vector2(0.5f, 0));
        // Two columns need 2 * 460 + 22 + 20 = 962 units with the gap and side padding, which fits
        // the list's width of 980.
        controller.parent = ShopTiles.Grid(list, ShopTiles.PackCell, 2);
        // A factory instead of a prefab: each call builds a fresh tile under the parent it is
        // given.
        controller.packTemplate = parent => ShopTiles.PackTile(parent);

        var spinner = UiKit.Node("LoadingSpinner", card, new Vector2(0.5f, 0.5f), new Vector2(160, 160), Vector2.Zero);
        UiKit.Picture(spinner, assets.GetSprite("currency_diamond_1"));
        // The component is on the node it turns, so switching that one object off hides the
        // picture and the component together.
        spinner.GameObject.AddComponent<LoadingSpinner>().spinner = spinner;
        spinner.GameObject.SetActive(false);
        controller.loadingSpinner = spinner.GameObject;

        // Hung on the controller's own transform rather than on the card, so the scrim can cover
        // the whole canvas, shop card included.
        var confirm = PopupKit.Scrim("ConfirmPopup", controller.Transform);
        var confirmCard = PopupKit.PaperCard("ConfirmCard", confirm, new Vector2(800, 900));
        controller.confirmPackageHeader = UiKit.Label(UiKit.Node("PackHeader", confirmCard, new Vector2(0.5f, 0), new Vector2(720, 90), new Vector2(0, 40), new Vector2(0.5f, 0)),
            "", 58, Palette.Tomato, Palette.TitleFont);
        var well = UiKit.Node("PictureWell", confirmCard, new Vector2(0.5f, 0), new Vector2(520, 340), new Vector2(0, 150), new Vector2(0.5f, 0));
        UiKit.Card(well, Palette.Cream, 40, shadow: false);
        controller.confirmImage = UiKit.Fill("Picture", well, 18).GameObject.AddComponent<Image>();
        controller.confirmImage.PreserveAspect = true;
        controller.confirmPackage = UiKit.Label(UiKit.Node("Package", confirmCard, new Vector2(0.5f, 0), new Vector2(720, 76), new Vector2(0, 510), new Vector2(0.5f, 0)),
            "", 50, Palette.Cocoa, Palette.TitleFont);
        // The same pill as on the pack tiles. Anchored 250 above the bottom of a 900 high card, it
        // is placed 650 from the top, below the package label that ends at 510 + 76 = 586.
        var (icon, price) = ShopTiles.PricePill(confirmCard, new Vector2(0, -250));
        controller.confirmIcon = icon;
        controller.confirmPackagePrice = price;
        UiKit.Button(confirmCard, "ConfirmBuyButton", ShopText.Term("SHOP_Buy", "Buy"), new Vector2(0.5f, 1), new Vector2(320, 110), new Vector2(-175, -80), Palette.Basil, controller.FinalizePurchase);
        // While the confirmation is up the back key cancels it, above the shop's own close.
        UiKit.Button(confirmCard, "ConfirmCancelButton", ShopText.Term("UI_Cancel", "Cancel"), new Vector2(0.5f, 1), new Vector2(320, 110), new Vector2(175, -80), Palette.Apricot, controller.CloseConfirm)
            .GameObject.AddComponent<RegisterAsBackBtn>();
        // Switched off last, once its contents are wired. It has to start hidden, or its cancel
        // button would take the back key before a pack is chosen.
        confirm.GameObject.SetActive(false);
        controller.confirmPopup = confirm.GameObject;
        return null;
    }
}
