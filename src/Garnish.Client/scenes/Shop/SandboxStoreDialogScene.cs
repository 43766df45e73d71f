/*
 * Builds the sheet that asks the player to confirm a test purchase in the sandbox store. Build
 * creates the popup, adds a SandboxStoreDialog to its root, and gives it the two labels that
 * change with the product. Confirm and cancel call the dialog's Buy and Cancel, which carry the
 * answer onwards.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Economy.Shop;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes.Shop;

/// <summary>The sandbox store's confirmation, drawn as the store's own sheet over the game.</summary>
public static class SandboxStoreDialogScene
{
    /// <summary>
    /// Taken from SandboxStore rather than ScenesList, so the store and this registration share one
    /// constant and cannot drift apart.
    /// </summary>
    public const string Name = SandboxStore.DialogScene;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        // Its order of 80 draws it above the currency shop (60) and the purchase popup (70),
        // either of which may be open beneath it.
        var root = PopupKit.Create("SandboxStoreCanvas", ShopScenes.StoreDialogOrder, new Vector2(860, 760), out var card);
        var dialog = root.AddComponent<SandboxStoreDialog>();
        PopupKit.Badge(card, assets.GetSprite("currency_diamond_1"), Palette.Butter, 200);
        UiKit.Label(UiKit.Node("StoreTitle", card, new Vector2(0.5f, 0), new Vector2(760, 60), new Vector2(0, 120), new Vector2(0.5f, 0)),
            ShopText.Term("STORE_Sandbox_Title", "Sandbox store: nothing is charged"), 34, Palette.Cinnamon, Palette.BoldFont);
        // Left empty at build time, like the price below; the dialog holds both labels so that it
        // can write the product into them.
        dialog.productName = UiKit.Label(UiKit.Node("ProductName", card, new Vector2(0.5f, 0), new Vector2(760, 90), new Vector2(0, 200), new Vector2(0.5f, 0)),
            "", 60, Palette.Cocoa, Palette.TitleFont);
        var pill = UiKit.Node("ProductPricePill", card, new Vector2(0.5f, 0), new Vector2(320, 96), new Vector2(0, 320), new Vector2(0.5f, 0));
        // The corner value of 48 is half of the pill's height of 96, which gives it fully round
        // ends.
        UiKit.Card(pill, Palette.Cream, 48, shadow: false);
        dialog.productPrice = UiKit.Label(UiKit.Fill("ProductPrice", pill, 8), "", 52, Palette.Tomato, Palette.TitleFont);
        UiKit.Label(UiKit.Node("StoreBody", card, new Vector2(0.5f, 0), new Vector2(740, 80), new Vector2(0, 440), new Vector2(0.5f, 0)),
            ShopText.Term("STORE_Sandbox_Body", "Confirm this test purchase?"), 40, Palette.Cinnamon);
        UiKit.Button(card, "StoreBuyButton", ShopText.Term("UI_Confirm", "Confirm"), new Vector2(0.5f, 1), new Vector2(330, 112), new Vector2(-180, -80), Palette.Basil, dialog.Buy);
        // The back key is tied to Cancel, so leaving the sheet that way does not go through Buy.
        UiKit.Button(card, "StoreCancelButton", ShopText.Term("UI_Cancel", "Cancel"), new Vector2(0.5f, 1), new Vector2(330, 112), new Vector2(180, -80), Palette.Apricot, dialog.Cancel)
            .GameObject.AddComponent<RegisterAsBackBtn>();
        return null;
    }
}
