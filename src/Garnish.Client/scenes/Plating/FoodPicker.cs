/*
 * Builds the food picker panel and the tiles shown in it. Build makes an active holder with a
 * hidden panel inside, puts the FoodInventoryController on the holder and gives it two tile
 * factories, one for normal play and one for the lesson. It also gives the step controller the
 * same grid and message, so both controllers act on shared objects. Tile makes a single tile with
 * its marks and its button, and the basket panel uses it as well.
 */
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Plating;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>
/// The food picker above the step bar: what the selected pin takes, a scrolling grid of tiles (owned first,
/// locked ones marked, the rest at their shop price) and the way to close it. The touches step of a plate
/// without a deco pin shows its message here instead.
/// </summary>
public static class FoodPicker
{
    public const string Name = "FoodPicker";
    public const string CloseName = "FoodPickerClose";
    public static readonly Color32 LockCover = Color32.FromHex("#4A2C20A6");

    /// <summary>
    /// Needs the step controller to exist already, since two of its fields are set here, and
    /// returns the picker for the caller to connect further.
    /// </summary>
    public static FoodInventoryController Build(Transform canvas, StepSequenceController steps)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        // The picker listens from a holder that stays active, and shows its panel while the picker is open.
        var holder = UiKit.Fill("FoodPickerHolder", canvas);
        // Anchored to the bottom and raised by the step bar's height less 30, so the panel's lower
        // edge reaches 30 units into the bar and no gap shows between them.
        var panel = UiKit.Node(Name, holder, new Vector2(0.5f, 1), new Vector2(1080, PlatingLayout.PickerHeight),
            new Vector2(0, -PlatingLayout.StepBarHeight + 30), new Vector2(0.5f, 1));
        var face = UiKit.Card(panel, Palette.Cream, 56);
        // Lets the panel's empty areas catch touches, which would otherwise go through to what
        // lies behind the picker.
        face.RaycastTarget = true;
        var header = UiKit.Node("Header", panel, new Vector2(0.5f, 0), new Vector2(1080, PlatingLayout.PickerHeaderHeight), Vector2.Zero, new Vector2(0.5f, 0));
        var title = UiKit.Label(UiKit.Node("PickerTitle", header, new Vector2(0, 0.5f), new Vector2(660, 80), new Vector2(48, 4), new Vector2(0, 0.5f)),
            "", 44, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        panel.GameObject.AddComponent<FoodListTitle>().title = title;
        var close = UiKit.IconButton(header, CloseName, assets.GetSprite("icon_close"), new Vector2(1, 0.5f), 84, new Vector2(-70, 4), Palette.Paper,
            ButtonFuncUtility.CloseFoodList);
        close.GameObject.AddComponent<RegisterAsBackBtn>().disableOnTutorial = true;
        // Tiles lock by level: the player's own stands beside them.
        Profile.LevelChipWidget.Build(header, new Vector2(1, 0.5f), new Vector2(-140, 4));

        // The 40 units left free at the bottom cover the 30 that overlap the step bar, so the last
        // tiles stay clear of it.
        var page = UiKit.Node("Page", panel, new Vector2(0.5f, 0), new Vector2(1040, PlatingLayout.PickerHeight - PlatingLayout.PickerHeaderHeight - 40),
            new Vector2(0, PlatingLayout.PickerHeaderHeight), new Vector2(0.5f, 0));
        var grid = Shop.ShopTiles.Grid(page, PlatingLayout.TileCell, PlatingLayout.PickerColumns);
        var noSauce = UiKit.Node("NoSauceText", page, new Vector2(0.5f, 0.5f), new Vector2(880, 240), new Vector2(0, -30));
        UiKit.Card(noSauce, Palette.Paper, 40).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("NoSauceLabel", noSauce, 30), PlatingText.Term("PLATING_NoSauce"), 42, Palette.Basil, Palette.BoldFont);
        // Hidden at first; it lies in the same page as the grid, so it is meant to stand in for
        // the tiles and not to appear over them.
        noSauce.GameObject.SetActive(false);

        var picker = holder.GameObject.AddComponent<FoodInventoryController>();
        picker.m_platingState = PlatingState.FoodListOpen;
        // Lists the panel and not the holder: hiding the holder would also switch off the
        // controller that has to open the picker again.
        picker.gameObjectsToShow.Add(panel.GameObject);
        picker.m_foodListParent = grid;
        picker.m_noSauceText = noSauce.GameObject;
        // The controller calls one of these two for each tile; they differ only in the lesson
        // flag, which changes the colours.
        picker.m_foodItemTemplate = parent => Tile(parent, lesson: false);
        picker.m_tutorialFoodItemTemplate = parent => Tile(parent, lesson: true);
        // This is the grid the picker fills, not a copy, so hiding it from the step controller
        // hides the picker's tiles too.
        steps.foodInventory = grid.GameObject;
        steps.noSauceText = noSauce.GameObject;
        panel.GameObject.SetActive(false);
        return picker;
    }

    /// <summary>
    /// A picker tile: picture, name, the stock left, and for an item that is not in stock the basket mark with
    /// its price; a lock with the unlock level over an item the player has not reached. The lesson's tiles glow.
    /// </summary>
    public static FoodItemController Tile(Transform parent, bool lesson)
    {
        var cell = PlatingLayout.TileCell;
        var tile = UiKit.Node("FoodTile", parent, new Vector2(0.5f, 0.5f), cell, Vector2.Zero);
        // A lesson tile swaps the colours: the face turns Butter and the well below turns Paper,
        // so the picture still stands out.
        var face = UiKit.Card(tile, lesson ? Palette.Butter : Palette.Paper, 36);
        var controller = tile.GameObject.AddComponent<FoodItemController>();
        controller.itemBG = face;
        // Both sides come from the cell's width, and the height is 12 less than the width. What
        // remains of the cell's height is for the name.
        var well = UiKit.Node("PictureWell", tile, new Vector2(0.5f, 0), new Vector2(cell.X - 28, cell.X - 40), new Vector2(0, 14), new Vector2(0.5f, 0));
        UiKit.Card(well, lesson ? Palette.Paper : Palette.Cream, 28, shadow: false).RaycastTarget = false;
        controller.m_foodImage = UiKit.Fill("Picture", well, 14).GameObject.AddComponent<Image>();
        controller.m_foodImage.PreserveAspect = true;
        controller.m_foodImage.RaycastTarget = false;
        var name = UiKit.Label(UiKit.Node("Name", tile, new Vector2(0.5f, 1), new Vector2(cell.X - 20, 74), new Vector2(0, -8), new Vector2(0.5f, 1)),
            "", 28, Palette.Cocoa, Palette.BoldFont);
        // Long names shrink from 28 down to 18 to stay inside the 74 high label.
        name.BestFit = true;
        name.MaxSize = 28;
        name.MinSize = 18;
        controller.m_foodText = name;

        var count = UiKit.Node("Count", tile, new Vector2(1, 0), new Vector2(84, 52), new Vector2(-6, 6), new Vector2(1, 0));
        UiKit.Card(count, Palette.Basil, 26, shadow: false).RaycastTarget = false;
        controller.counterText = UiKit.Label(UiKit.Fill("CountLabel", count), "", 32, Color32.White, Palette.TitleFont);
        // Both fields point to the same pill, so switching either one shows or hides the
        // background together with the number.
        controller.counterContainer = count.GameObject;
        controller.counter = count.GameObject;

        var assets = World.Current!.RequireService<AssetLibrary>();
        var basketMark = UiKit.Node("BasketMark", tile, Vector2.Zero, new Vector2(60, 60), new Vector2(8, 8), Vector2.Zero);
        UiKit.Card(basketMark, Palette.Butter, 30, shadow: false).RaycastTarget = false;
        UiKit.Picture(UiKit.Fill("BasketIcon", basketMark, 8), assets.GetSprite("icon_basket"));
        controller.basketContainer = basketMark.GameObject;
        // Sits in the same top right corner as the stock count, so only one of the two should be
        // active on a tile.
        var price = UiKit.Node("Price", tile, new Vector2(1, 0), new Vector2(128, 52), new Vector2(-6, 6), new Vector2(1, 0));
        UiKit.Card(price, Palette.Butter, 26, shadow: false).RaycastTarget = false;
        controller.costIcon = UiKit.Node("PriceIcon", price, new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(8, 0), new Vector2(0, 0.5f)).GameObject.AddComponent<Image>();
        controller.costIcon.PreserveAspect = true;
        controller.costIcon.RaycastTarget = false;
        controller.costText = UiKit.Label(UiKit.Node("PriceValue", price, new Vector2(0, 0.5f), new Vector2(78, 46), new Vector2(48, 0), new Vector2(0, 0.5f)),
            "", 30, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        controller.purchaseGroup = price.GameObject;

        // Created after the picture and the marks so that it lies over them. Its raycasts are off,
        // so a tap on a locked tile still reaches the button and AssignFoodItem has to handle that
        // case.
        var lockCover = UiKit.Fill("LevelLock", tile);
        UiKit.Card(lockCover, LockCover, 36, shadow: false).RaycastTarget = false;
        var badge = UiKit.Node("LockBadge", lockCover, new Vector2(0.5f, 0.5f), new Vector2(170, 70), new Vector2(0, -30));
        UiKit.Card(badge, Palette.Tomato, 35, shadow: false).RaycastTarget = false;
        controller.levelLockText = UiKit.Label(UiKit.Fill("LockLabel", badge), PlatingText.Term("UI_item_UnlockLevel"), 34, Color32.White, Palette.TitleFont);
        // The same label is stored twice, once as the text and once as the target for the term's
        // parameter.
        controller.locParam = controller.levelLockText;
        controller.levelLock = lockCover.GameObject;
        // Only the lock starts hidden. The count, the basket mark and the price stay active here,
        // so the controller must set them for each item.
        lockCover.GameObject.SetActive(false);

        // Has to stay on the tile's root: the basket panel looks for it there to switch it off.
        var button = tile.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.Add(controller.AssignFoodItem);
        return controller;
    }
}
