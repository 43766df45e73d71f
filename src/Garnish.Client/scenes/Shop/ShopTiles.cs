/*
 * Builds the pieces the shop screens repeat: a scrolling grid, food tiles, currency pack tiles and
 * a price pill. The methods keep no state: each creates new nodes under the parent it is given and
 * returns the content, controller or widgets for the caller to use. Scenes wrap FoodTile and
 * PackTile in template delegates, so tiles can be made later, whenever a list is filled. Texts and
 * pictures that depend on the item are left for the tile's controller to set.
 */
using System.Numerics;
using Garnish.Client.Economy.Shop;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Shop;

/// <summary>The tiles of the shop screens: food packs and pantry lines, currency packs, and their scrolling grids.</summary>
public static class ShopTiles
{
    /// <summary>
    /// Sized for three columns: 3 * 312 + 2 * 22 + 20 of padding is 1000, inside the shop page's
    /// 1040. The purchase confirmation uses it for its tile holder too.
    /// </summary>
    public static readonly Vector2 FoodCell = new(312, 430);
    // Three rows of packs show whole in the currency shop's card.
    public static readonly Vector2 PackCell = new(460, 420);

    /// <summary>A scrolling grid filling <paramref name="page"/>; tiles go under the returned content.</summary>
    public static RectTransform Grid(RectTransform page, Vector2 cell, int columns)
    {
        var viewport = UiKit.Fill("Viewport", page, 0);
        // The mask takes its shape from an image on the same object, so one is added although it
        // is transparent and not to be shown.
        viewport.GameObject.AddComponent<Image>().Color = Color32.Transparent;
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = UiKit.Node("Content", viewport, new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0));
        // Stretches the content along the viewport's top edge. With a size of zero its width
        // equals the viewport's, and its height is left to the size fitter below.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(22, 26);
        // The column count is fixed, so more tiles add rows and the list grows only downwards, the
        // way it scrolls.
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = ChildAlignment.UpperCentre;
        // With the row gap of 26 and the vertical padding of 16 and 40, three pack rows take 3 *
        // 420 + 52 + 56 = 1368, just inside the currency list's 1370. Raising any of these breaks
        // that fit.
        grid.Padding = new UiPadding(10, 10, 16, 40);
        // Makes the content as tall as its rows. Without it the height would stay at the zero it
        // was created with, and there would be nothing to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Only a screenful of a long list shows: the rest is neither drawn nor hit-tested.
        content.GameObject.AddComponent<ChildCulling>().Viewport = viewport;
        // The scroll view is on the page, and its viewport and content are the two nodes made
        // above; callers add tiles to the content only.
        var scroll = page.GameObject.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return content;
    }

    /// <summary>A food tile: picture, name, pack or count, and for the shop the price and the level lock.</summary>
    public static FoodShopItemController FoodTile(Transform parent, bool forShop)
    {
        // The anchor and position matter only where no layout group places the tile, as in the
        // purchase confirmation.
        var tile = UiKit.Node("FoodTile", parent, new Vector2(0.5f, 0.5f), FoodCell, Vector2.Zero);
        var face = UiKit.Card(tile, Palette.Paper, 40);
        var controller = tile.GameObject.AddComponent<FoodShopItemController>();
        var well = UiKit.Node("PictureWell", tile, new Vector2(0.5f, 0), new Vector2(264, 220), new Vector2(0, 20), new Vector2(0.5f, 0));
        // Decorative parts of the tile are taken out of hit testing, so a press on them falls
        // through to the card face, which belongs to the tile's button.
        UiKit.Card(well, Palette.Cream, 30, shadow: false).RaycastTarget = false;
        controller.foodImage = UiKit.Fill("Picture", well, 16).GameObject.AddComponent<Image>();
        controller.foodImage.PreserveAspect = true;
        controller.foodImage.RaycastTarget = false;
        controller.foodName = UiKit.Label(UiKit.Node("Name", tile, new Vector2(0.5f, 0), new Vector2(280, 76), new Vector2(0, 246), new Vector2(0.5f, 0)),
            "", 30, Palette.Cocoa, Palette.BoldFont);
        // Long names shrink to fit their box, from size 30 down to 20 at the least.
        controller.foodName.BestFit = true;
        controller.foodName.MaxSize = 30;
        controller.foodName.MinSize = 20;
        // Both branches set quantityText, but only the shop's sets the price, currency icon and
        // level lock. On a pantry tile those fields stay unassigned, so code that fills tiles has
        // to allow for that.
        if (forShop)
        {
            // The text is a pattern: {VAL} marks the place of the number, so a translation has to
            // keep it. The lock's and the pantry count's labels follow the same pattern.
            controller.quantityText = UiKit.Label(UiKit.Node("Pack", tile, new Vector2(0, 1), new Vector2(140, 40), new Vector2(22, -56), new Vector2(0, 0.5f)),
                ShopText.Term("SHOP_Pack", "Pack of {VAL}"), 26, Palette.Cinnamon, Palette.BodyFont, HorizontalAlignment.Left);
            var pill = UiKit.Node("Price", tile, new Vector2(1, 1), new Vector2(138, 60), new Vector2(-16, -56), new Vector2(1, 0.5f));
            UiKit.Card(pill, Palette.Butter, 30, shadow: false).RaycastTarget = false;
            // The icon spans 8 to 54 from the pill's left edge and the price starts at 56, ending
            // at 134 of the pill's 138.
            controller.currency = UiKit.Node("PriceIcon", pill, new Vector2(0, 0.5f), new Vector2(46, 46), new Vector2(8, 0), new Vector2(0, 0.5f)).GameObject.AddComponent<Image>();
            controller.currency.PreserveAspect = true;
            controller.currency.RaycastTarget = false;
            controller.price = UiKit.Label(UiKit.Node("PriceValue", pill, new Vector2(0, 0.5f), new Vector2(78, 50), new Vector2(56, 0), new Vector2(0, 0.5f)),
                "", 32, Palette.Cocoa, Palette.BoldFont, HorizontalAlignment.Left);

            // Created after the picture, name and price so that it covers them. It lets presses
            // through like the other parts, so it does not itself stop a locked tile from being
            // pressed.
            var lockCover = UiKit.Fill("LevelLock", tile);
            UiKit.Card(lockCover, Color32.FromHex("#4A2C20A6"), 40, shadow: false).RaycastTarget = false;
            var badge = UiKit.Node("LockBadge", lockCover, new Vector2(0.5f, 0.5f), new Vector2(200, 76), new Vector2(0, -40));
            UiKit.Card(badge, Palette.Tomato, 38, shadow: false).RaycastTarget = false;
            controller.levelLockText = UiKit.Label(UiKit.Fill("LockLabel", badge), ShopText.Term("UI_item_UnlockLevel", "Lv. {VAL}"), 36, Color32.White, Palette.TitleFont);
            controller.levelLock = lockCover.GameObject;
            // Tiles start unlocked in looks; the controller keeps the cover and its label to show
            // the lock for an item that needs it.
            lockCover.GameObject.SetActive(false);
        }
        else
        {
            var count = UiKit.Node("Count", tile, new Vector2(0.5f, 1), new Vector2(130, 56), new Vector2(0, -52), new Vector2(0.5f, 0.5f));
            UiKit.Card(count, Palette.Basil, 28, shadow: false).RaycastTarget = false;
            controller.quantityText = UiKit.Label(UiKit.Fill("CountLabel", count), "x{VAL}", 32, Color32.White, Palette.TitleFont);
        }
        // The button is on the tile's root with the card face as its graphic, so the whole tile
        // acts as one button.
        var button = tile.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Pantry and confirmation tiles only show an item: their button is off, and they keep the shop's face.
        button.DisabledColor = button.NormalColor;
        button.OnClick.Add(controller.AssignFoodItem);
        // Exposed so that callers can switch the tile off, as the purchase confirmation does.
        controller.button = button;
        return controller;
    }

    /// <summary>A currency pack tile: the pack picture, what it gives and a price pill.</summary>
    public static CurrencyItemController PackTile(Transform parent)
    {
        // Follows the food tile's pattern with one variant only: its root carries the controller
        // and the button, and the parts above the face do not take presses.
        var tile = UiKit.Node("PackTile", parent, new Vector2(0.5f, 0.5f), PackCell, Vector2.Zero);
        var face = UiKit.Card(tile, Palette.Paper, 44);
        var controller = tile.GameObject.AddComponent<CurrencyItemController>();
        var well = UiKit.Node("PictureWell", tile, new Vector2(0.5f, 0), new Vector2(410, 200), new Vector2(0, 22), new Vector2(0.5f, 0));
        UiKit.Card(well, Palette.Cream, 34, shadow: false).RaycastTarget = false;
        controller.currencyImage = UiKit.Fill("Picture", well, 14).GameObject.AddComponent<Image>();
        controller.currencyImage.PreserveAspect = true;
        controller.currencyImage.RaycastTarget = false;
        controller.packageName = UiKit.Label(UiKit.Node("Name", tile, new Vector2(0.5f, 0), new Vector2(420, 64), new Vector2(0, 230), new Vector2(0.5f, 0)),
            "", 44, Palette.Cocoa, Palette.TitleFont);
        // Pack names may shrink from 44 to 30 before they no longer fit the 420 wide box.
        controller.packageName.BestFit = true;
        controller.packageName.MaxSize = 44;
        controller.packageName.MinSize = 30;
        // The pill is shared with the currency shop's confirmation, so a change to its look shows
        // in both places.
        var (icon, cost) = PricePill(tile, new Vector2(0, -62));
        controller.currencyIcon = icon;
        controller.packageCost = cost;
        var button = tile.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // A press goes to the tile's own controller, so each tile answers for the pack it holds.
        button.OnClick.Add(controller.ConfirmPurchase);
        return controller;
    }

    /// <summary>
    /// A pill at the bottom of <paramref name="parent"/> holding a price icon and a price; dark, as the price
    /// takes its currency's light colour.
    /// </summary>
    public static (Image Icon, Text Price) PricePill(RectTransform parent, Vector2 position)
    {
        // Anchored to the parent's bottom edge, so a negative y in the position lifts it: -62 on a
        // tile, -250 on the confirmation card.
        var pill = UiKit.Node("Price", parent, new Vector2(0.5f, 1), new Vector2(300, 76), position);
        UiKit.Card(pill, Palette.Cocoa, 38, shadow: false).RaycastTarget = false;
        var icon = UiKit.Node("PriceIcon", pill, new Vector2(0, 0.5f), new Vector2(58, 58), new Vector2(16, 0), new Vector2(0, 0.5f)).GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var price = UiKit.Label(UiKit.Fill("PriceValue", pill, 8), "", 40, Palette.Cream, Palette.TitleFont);
        // Returned as a pair because the two callers store them in differently named fields of
        // different controllers.
        return (icon, price);
    }
}
