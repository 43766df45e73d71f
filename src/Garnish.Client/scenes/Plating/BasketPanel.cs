/*
 * Builds the basket popup and connects it to a BasketController that already exists. Build creates
 * the hidden panel, the grid for the items, the totals and the buy button, and stores in the
 * controller the parts it has to fill. The item tiles come from FoodPicker.Tile with their button
 * switched off, and PriceRow makes the two totals.
 */
using System.Numerics;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Plating;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>The basket popup: the items on the plate still to buy, the gold and diamond totals, and one button that buys them all.</summary>
public static class BasketPanel
{
    public const string Name = "BasketPanel";
    public static readonly Vector2 CardSize = new(960, 1280);
    public const int Columns = 3;

    public static void Build(Transform canvas, BasketController basket)
    {
        // Needs a current world with an AssetLibrary registered; the service is required, so the
        // panel cannot be built before that.
        var assets = World.Current!.RequireService<AssetLibrary>();
        var panel = PopupKit.Panel(canvas, Name, CardSize, out var card);
        // The animator sits on the panel but the controller may live on another object, so
        // animation callbacks are directed to it here.
        panel.AddComponent<AnimationCallback>().target = basket.GameObject;
        // Relies on PopupKit.Panel having put an Animator on the panel.
        basket.anim = panel.GetComponent<Engine.Animation.Animator>();
        basket.basketGroup = panel;

        PopupKit.Badge(card, assets.GetSprite("icon_basket"), Palette.Butter, 200);
        UiKit.Label(UiKit.Node("BasketTitle", card, new Vector2(0.5f, 0), new Vector2(800, 90), new Vector2(0, 120), new Vector2(0.5f, 0)),
            PlatingText.Term("PLATING_Basket"), 64, Palette.Tomato, Palette.TitleFont);
        UiKit.IconButton(card, "BasketClose", assets.GetSprite("icon_close"), new Vector2(1, 0), 96, new Vector2(-70, 70), Palette.Paper, basket.CloseShop);

        var page = UiKit.Node("BasketItems", card, new Vector2(0.5f, 0), new Vector2(880, 700), new Vector2(0, 230), new Vector2(0.5f, 0));
        UiKit.Card(page, Palette.Cream, 36, shadow: false).RaycastTarget = false;
        // Uses the picker's cell size because the tiles are the picker's own; another size here
        // would not fit their layout.
        basket.m_foodListParent = Shop.ShopTiles.Grid(page, PlatingLayout.TileCell, Columns);
        basket.m_foodItemTemplate = parent =>
        {
            var tile = FoodPicker.Tile(parent, lesson: false);
            // A basket tile only shows what is being bought.
            if (tile.GetComponent<Button>() is { } button)
            {
                // Disabling a button switches it to its disabled colour, so that colour is first
                // made equal to the normal one. The tile then looks unchanged and not greyed out.
                button.DisabledColor = button.NormalColor;
                button.Interactable = false;
            }
            return tile;
        };

        var totals = UiKit.Node("Totals", card, new Vector2(0.5f, 1), new Vector2(860, 96), new Vector2(0, -210), new Vector2(0.5f, 1));
        UiKit.Label(UiKit.Node("TotalLabel", totals, new Vector2(0, 0.5f), new Vector2(260, 80), Vector2.Zero, new Vector2(0, 0.5f)),
            PlatingText.Term("PLATING_Total"), 44, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        // The order is part of the contract: itemPrices holds gold at index 0 and diamonds at
        // index 1. Both pills hang from the right end, and the offset of 250 leaves 20 units
        // beside the 230 wide diamond pill.
        basket.itemPrices.Add(PriceRow(totals, "GoldTotal", new Vector2(-250, 0)));
        basket.itemPrices.Add(PriceRow(totals, "DiamondTotal", new Vector2(0, 0)));
        UiKit.Button(card, "BuyAllButton", PlatingText.Term("PLATING_BuyAll"), new Vector2(0.5f, 1), new Vector2(520, 124), new Vector2(0, -100),
            Palette.Basil, basket.ProceedPurchase);
        // Done last, when everything is in place; the controller opens the panel through
        // basketGroup.
        panel.SetActive(false);
    }

    // A price pill: the currency's icon and the total, right-aligned on the totals row.
    private static ItemController PriceRow(RectTransform totals, string name, Vector2 position)
    {
        var pill = UiKit.Node(name, totals, new Vector2(1, 0.5f), new Vector2(230, 84), position, new Vector2(1, 0.5f));
        UiKit.Card(pill, Palette.Butter, 42, shadow: false).RaycastTarget = false;
        // An item row is reused for a total, so the m_food fields hold the currency's icon and the
        // amount here, not a food. Both start blank.
        var row = pill.GameObject.AddComponent<ItemController>();
        row.m_foodImage = UiKit.Node("Icon", pill, new Vector2(0, 0.5f), new Vector2(62, 62), new Vector2(12, 0), new Vector2(0, 0.5f)).GameObject.AddComponent<Image>();
        row.m_foodImage.PreserveAspect = true;
        row.m_foodImage.RaycastTarget = false;
        row.m_foodText = UiKit.Label(UiKit.Node("Amount", pill, new Vector2(0, 0.5f), new Vector2(140, 70), new Vector2(80, 0), new Vector2(0, 0.5f)),
            "", 44, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        return row;
    }
}
