/*
 * Builds the shop tab: balances, a header, a row of tabs, and two pages that share one area.
 * ShopController fills and filters the food page, and PantryDisplay fills the pantry page. The tab
 * buttons' closures switch the pages, the title and the highlight, and ask the controller for a
 * food type. Confirmation adds a hidden layer over it all with an enlarged tile of the chosen
 * pack, whose buttons go back to the controller.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Economy.Widgets;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Shop;

/// <summary>The shop tab: the balances, the food shop by type, the pantry, and the confirmation of a pack.</summary>
public static class ShopScene
{
    public const string Name = nameof(ScenesList.ShopScene);

    /// <summary>The name of the pantry's tab button; food tabs are named after their type with "Tab".</summary>
    public const string PantryTab = "PantryTab";

    /// <summary>
    /// The order here is the order of the tabs from left to right, and the first entry is
    /// highlighted at the start. The pantry is not listed, since it has no food type to filter by;
    /// the loop in Build adds it at the end.
    /// </summary>
    private static readonly (FoodItemType Type, string Term, string English)[] FoodTabs =
    {
        (FoodItemType.main, "SHOP_Tab_Mains", "Mains"),
        (FoodItemType.side, "SHOP_Tab_Sides", "Sides"),
        (FoodItemType.topping, "SHOP_Tab_Toppings", "Toppings"),
        (FoodItemType.plates, "SHOP_Tab_Plates", "Plates"),
        (FoodItemType.deco, "SHOP_Tab_Deco", "Deco"),
        (FoodItemType.fx, "SHOP_Tab_Fx", "Effects"),
    };

    /// <summary>
    /// Built from the enum member's own name, so FoodItemType.main gives "mainTab". Renaming a
    /// member changes the button's name.
    /// </summary>
    public static string TabName(FoodItemType type) => type + "Tab";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        // Order 0 keeps the tab under the navigation panel (20) and under the shop's popups (60
        // and up).
        var canvas = UiKit.Canvas("ShopCanvas", 0);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        TopBar.Build(canvas.Transform, 36);

        var header = UiKit.Node("Header", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 150), new Vector2(0, 156), new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 48);
        // Both titles are looked up once, outside the tab closures, which then only swap between
        // the two strings.
        var shopTitle = ShopText.Term("SHOP_Title", "Food Shop");
        var pantryTitle = ShopText.Term("PANTRY_Title", "Pantry");
        var title = UiKit.Label(UiKit.Fill("Title", header, 10), shopTitle, 84, Color32.White, Palette.TitleFont);

        // Both pages fill this one node and so overlap exactly; the tab handler keeps just one of
        // them active at a time.
        var pages = UiKit.Node("Pages", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1040, 1250), new Vector2(0, 436), new Vector2(0.5f, 0));
        var shopPage = UiKit.Fill("FoodPage", pages);
        var controller = canvas.AddComponent<ShopController>();
        controller.m_foodListParent = ShopTiles.Grid(shopPage, ShopTiles.FoodCell, 3);
        controller.m_foodItemTemplate = parent => ShopTiles.FoodTile(parent, forShop: true);

        var pantryPage = UiKit.Fill("PantryPage", pages);
        // Switched off before PantryDisplay is added below, so the display's fields are assigned
        // while the page is inactive and the first visit finds them set.
        pantryPage.GameObject.SetActive(false);
        var pantryList = ShopTiles.Grid(pantryPage, ShopTiles.FoodCell, 3);
        var empty = UiKit.Node("EmptyNotice", pantryPage, new Vector2(0.5f, 0), new Vector2(900, 220), new Vector2(0, 60), new Vector2(0.5f, 0));
        UiKit.Card(empty, Palette.Paper, 44);
        UiKit.Label(UiKit.Fill("EmptyLabel", empty, 30), ShopText.Term("PANTRY_Empty", "Your pantry is empty. Time to go shopping!"), 42, Palette.Cinnamon, Palette.BoldFont);
        empty.GameObject.SetActive(false);
        // The display is on the page so that every visit lists the pantry as it is now.
        var pantry = pantryPage.GameObject.AddComponent<PantryDisplay>();
        pantry.pantryArea = pantryList;
        pantry.emptyNotif = empty.GameObject;
        pantry.pantryTemplate = parent => ShopTiles.FoodTile(parent, forShop: false);

        var tabs = UiKit.Node("Tabs", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1040, 86), new Vector2(0, 330), new Vector2(0.5f, 0));
        var buttons = new List<Button>();
        // Seven tabs with six gaps of 8 share the row: (1040 - 48) / 7 is about 141.7 each. The 7
        // and 6 are written out, so adding or removing an entry in FoodTabs means changing them as
        // well.
        var width = (1040f - 6 * 8) / 7;
        // Repaints the whole row on each call, so the previously active tab needs no remembering.
        void Highlight(Button active)
        {
            foreach (var button in buttons)
                UiKit.Paint(button, button == active ? Palette.Basil : Palette.Apricot);
        }
        // Runs one step past the table on purpose: with six food types, i = 6 is the pantry. The
        // isPantry tests come before each use of FoodTabs[i], which would be out of range on that
        // step.
        for (var i = 0; i <= FoodTabs.Length; i++)
        {
            var isPantry = i == FoodTabs.Length;
            var label = isPantry ? ShopText.Term("SHOP_Tab_Pantry", "Pantry") : ShopText.Term(FoodTabs[i].Term, FoodTabs[i].English);
            var type = isPantry ? FoodItemType.none : FoodTabs[i].Type;
            // Declared before the button exists because the click handler captures it; it is
            // assigned by the time a click can come. Being local to the loop body, it gives each
            // handler its own button, and so do isPantry and type.
            Button? self = null;
            self = UiKit.Button(tabs, isPantry ? PantryTab : TabName(type), label, new Vector2(0, 0.5f), new Vector2(width, 80),
                new Vector2(i * (width + 8) + width / 2, 0), Palette.Apricot, () =>
                {
                    Highlight(self!);
                    title.Value = isPantry ? pantryTitle : shopTitle;
                    shopPage.GameObject.SetActive(!isPantry);
                    pantryPage.GameObject.SetActive(isPantry);
                    // The pantry's type is none, which is no filter for the food list, so the
                    // controller is left alone. For the others the enum name is the key passed on,
                    // as in "side".
                    if (!isPantry)
                        controller.EnableItemsByType(type.ToString());
                });
            buttons.Add(self);
        }
        // Only the paint is set here: the food page is already active, the pantry page off and the
        // title on the shop's text. The controller is not asked to filter until a tab is pressed.
        Highlight(buttons[0]);

        // Added after the pages and tabs, as a later child of the canvas, so that it lies over
        // them.
        var confirm = Confirmation(canvas.Transform, controller);
        controller.purchasePopup = confirm;
        confirm.SetActive(false);
        return null;
    }

    // The chosen pack, large, with Buy and Cancel.
    private static GameObject Confirmation(Transform canvas, ShopController controller)
    {
        // Fills the whole canvas with a scrim image, behind the card that holds the choice.
        var root = UiKit.Fill("PurchaseConfirm", canvas);
        root.GameObject.AddComponent<Image>().Color = Palette.Scrim;
        var card = UiKit.Node("Card", root, new Vector2(0.5f, 0.5f), new Vector2(820, 980), new Vector2(0, -40));
        UiKit.Card(card, Palette.Paper, 56);
        UiKit.Label(UiKit.Node("Heading", card, new Vector2(0.5f, 0), new Vector2(740, 80), new Vector2(0, 36), new Vector2(0.5f, 0)),
            ShopText.Term("SHOP_Buy", "Buy"), 64, Palette.Tomato, Palette.TitleFont);
        var holder = UiKit.Node("TileHolder", card, new Vector2(0.5f, 0), ShopTiles.FoodCell, new Vector2(0, 140), new Vector2(0.5f, 0));
        // Enlarges the normal tile instead of laying out a second design: 312 x 430 becomes about
        // 452 x 624. From its top at 140 it reaches down to about 764 in the 980 high card.
        holder.LocalScale = new Vector2(1.45f);
        // Made for the shop so that it has the price and pack labels. No grid places it here, so
        // its position is set by hand to the middle of the holder, which has the tile's own size.
        var tile = ShopTiles.FoodTile(holder, forShop: true);
        ((RectTransform)tile.Transform).AnchoredPosition = Vector2.Zero;
        // The tile comes with a click handler that picks an item; inside the confirmation it must
        // only show one. FoodTile has assigned the button by now, hence the "!".
        tile.button!.Interactable = false;
        // Handing over the tile's controller lets the shop controller fill this tile with the
        // chosen pack.
        controller.fsic = tile;
        UiKit.Button(card, "BuyButton", ShopText.Term("SHOP_Buy", "Buy"), new Vector2(0.5f, 1), new Vector2(330, 112), new Vector2(-180, -90), Palette.Basil, controller.ProceedPurchase);
        UiKit.Button(card, "CancelButton", ShopText.Term("UI_Cancel", "Cancel"), new Vector2(0.5f, 1), new Vector2(330, 112), new Vector2(180, -90), Palette.Apricot, controller.ClosePurchaseConfirm)
            .GameObject.AddComponent<RegisterAsBackBtn>();
        return root.GameObject;
    }
}
