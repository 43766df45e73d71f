/*
 * Checks the food pantry: its lines, the items in use on pins or as effects, and the basket of
 * what is still missing. Stock is the owned quantity less the uses, so it can fall below 0.
 * Pantry() registers a loaded cloud save, starts the component, runs a frame to fill it and then
 * subscribes the two recording lists. Tests change the pantry and compare its stock, the last
 * recorded announcements and, where a change is saved, the stored inventory.
 */
using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Economy;

[Collection(ManagerRegistryCollection.Name)]
public sealed class PantryTests : IDisposable
{
    private readonly WalletWorld _game = new();
    /// <summary>
    /// Both lists grow in the order of the announcements, so [^1] is the latest one.
    /// </summary>
    private readonly List<(string Id, int Stock)> _stocks = new();
    private readonly List<int> _baskets = new();

    public void Dispose() => _game.Dispose();

    // tomato 2 and basil 1 in the default pantry.
    private FoodInventoryMono Pantry()
    {
        // The pantry stays empty until a cloud save is registered as loaded, so this comes before
        // the component is started and the frame is run.
        _game.Boot.Registry.RegisterManager(new CloudSaveDouble { cloudSaveIsLoaded = true });
        var pantry = _game.Boot.AddStarted<FoodInventoryMono>();
        _game.Boot.Frame();
        pantry.OnUpdateStock += (id, stock) => _stocks.Add((id, stock));
        pantry.OnBasketFilled += _baskets.Add;
        return pantry;
    }

    private static FoodShopData Pack(string id, int quantity) => new() { itemId = id, quantity = quantity };

    [Fact]
    public void A_fresh_pantry_is_the_default_catalog_in_order_and_waits_for_the_player_data()
    {
        var pantry = _game.Boot.AddStarted<FoodInventoryMono>();
        _game.Boot.Frame();
        // A frame has passed, but without a loaded cloud save there is nothing to show yet.
        Assert.Empty(pantry.GetInventory());

        _game.Boot.Registry.RegisterManager(new CloudSaveDouble { cloudSaveIsLoaded = true });
        _game.Boot.Frame();
        _game.Boot.Frame();

        Assert.Equal([("tomato", 2), ("basil", 1)], pantry.GetInventory().Select(line => (line.ID, line.Quantity)));
        // The player's lines must be copies. If they were the catalog's own objects, using up food
        // would lower the default quantities too.
        Assert.NotSame(pantry.m_copiedDatabase[0], pantry.GetInventory()[0]);
        Assert.False(_game.Storage.DoesFileExist(SaveNames.Inventory, ".dat"));
    }

    [Fact]
    public void Three_pins_on_two_owned_give_stock_minus_1_and_a_basket_of_1_that_stays_after_a_pin_is_freed()
    {
        var pantry = Pantry();

        // With 2 tomatoes owned the pins give 2 - 1 = 1, then 0, then -1. The basket is 0 until
        // the third pin, which is one tomato short.
        pantry.UpdateItemUsed(1, "tomato");
        pantry.UpdateItemUsed(2, "tomato");
        Assert.Equal(0, pantry.GetItemStock("tomato"));
        Assert.Equal(0, _baskets[^1]);
        pantry.UpdateItemUsed(3, "tomato");
        Assert.Equal(-1, pantry.GetItemStock("tomato"));
        Assert.Equal(1, _baskets[^1]);

        // Freeing a pin brings the stock back to 2 - 2 = 0 and announces it, but the basket is not
        // lowered and the tomato stays on the list to buy.
        pantry.ItemDeleted(3);

        Assert.Equal(("tomato", 0), _stocks[^1]);
        Assert.Equal(1, _baskets[^1]);
        Assert.Equal(["tomato"], pantry.GetItemsToBuy());
    }

    [Fact]
    public void Moving_an_item_onto_a_pin_frees_what_the_pin_held()
    {
        var pantry = Pantry();

        pantry.UpdateItemUsed(5, "tomato");
        // Placing the same item on the same pin again must not count as a second use: pin 5 is
        // listed once below.
        pantry.UpdateItemUsed(5, "tomato");
        pantry.UpdateItemUsed(6, "basil");
        // Pin 6 held the basil, so that use is released first. It was the last one, so the basil
        // entry disappears and its stock is 1 again.
        pantry.UpdateItemUsed(6, "tomato");

        Assert.Equal([5, 6], pantry.itemsUsed["tomato"].pinIds);
        Assert.False(pantry.itemsUsed.ContainsKey("basil"));
        Assert.Equal(1, pantry.GetItemStock("basil"));
    }

    [Fact]
    public void An_item_without_a_pantry_line_reads_minus_1_and_its_purchase_appends_a_line_and_clears_the_flag()
    {
        var pantry = Pantry();
        // An item with no line counts as 0 owned, so one use gives -1 and a basket of 1.
        pantry.UpdateItemUsed(1, "saffron");
        Assert.Equal(-1, pantry.GetItemStock("saffron"));
        Assert.Equal(1, _baskets[^1]);

        var pack = Pack("saffron", 3);
        pantry.AddPurchasedItems([pack]);

        Assert.Equal(("saffron", 3), (pantry.GetInventory()[^1].ID, pantry.GetInventory()[^1].Quantity));
        Assert.NotSame(pack, pantry.GetInventory()[^1]);
        // 3 bought less the 1 in use leaves 2. The purchase also empties the basket, which freeing
        // a pin does not do.
        Assert.Equal(2, pantry.GetItemStock("saffron"));
        Assert.Empty(pantry.GetItemsToBuy());
        Assert.Equal(0, _baskets[^1]);
        Assert.Equal(3, _game.Storage.LoadPlayerInventory()!.Single(line => line.ID == "saffron").quantity);
    }

    [Fact]
    public void Sticker_effects_count_per_placement_and_their_entry_goes_when_all_are_removed()
    {
        var pantry = Pantry();

        pantry.UpdateEffectUsed("basil");
        pantry.UpdateEffectUsed("basil");
        // One basil is owned and two are placed, so the stock is 1 - 2 = -1. EffectsUsedCount
        // still gives 1 for the two placements.
        Assert.Equal((1, -1), (pantry.EffectsUsedCount(), pantry.GetItemStock("basil")));
        Assert.Equal(["basil"], pantry.GetItemsToBuy());
        pantry.EffectDeleted("basil");
        pantry.EffectDeleted("basil");
        // One removal more than there were placements: it must change nothing, so the stock ends
        // at 1 and not at 2.
        pantry.EffectDeleted("basil");

        Assert.Equal(0, pantry.EffectsUsedCount());
        Assert.Equal(1, pantry.GetItemStock("basil"));
        Assert.Equal(0, _baskets[^1]);
    }

    [Fact]
    public void Clearing_effects_announces_each_full_quantity_and_keeps_food_uses()
    {
        var pantry = Pantry();
        pantry.UpdateItemUsed(1, "tomato");
        pantry.UpdateEffectUsed("basil");
        pantry.UpdateEffectUsed("basil");
        // Drops the announcements made by the setup, so that the list holds just what
        // ClearAllEffects sends.
        _stocks.Clear();

        pantry.ClearAllEffects();

        Assert.Equal([("basil", 1)], _stocks);
        Assert.Empty(pantry.effectsUsed);
        Assert.Equal(1, pantry.GetItemStock("tomato"));
    }

    [Fact]
    public void Consuming_takes_the_used_items_out_keeps_emptied_lines_at_0_and_saves()
    {
        var pantry = Pantry();
        pantry.UpdateItemUsed(1, "tomato");
        pantry.UpdateItemUsed(2, "tomato");
        pantry.UpdateEffectUsed("basil");
        // Saffron has no pantry line to take from. Its use therefore stays after consuming, while
        // tomato (2 - 2) and basil (1 - 1) end at 0 and their uses are cleared.
        pantry.UpdateItemUsed(3, "saffron");

        pantry.ConsumeAllItemsUsed();

        Assert.Equal([("tomato", 0), ("basil", 0)], pantry.GetInventory().Select(line => (line.ID, line.Quantity)));
        Assert.Equal(0, pantry.GetItemStock("tomato"));
        Assert.Empty(pantry.effectsUsed);
        Assert.Equal(["saffron"], pantry.itemsUsed.Keys);
        Assert.Equal([0, 0], _game.Storage.LoadPlayerInventory()!.Select(line => line.quantity));
    }

    [Fact]
    public void A_saved_pantry_round_trips_through_the_local_file_and_the_cloud_copy_wins()
    {
        var pantry = Pantry();
        pantry.AddPurchasedItems(new FoodInventoryData { itemId = "fig", foodItemType = FoodItemType.dessert, textureReference = "fig_plate", levelLock = 4, quantity = 7 });

        var local = _game.Storage.LoadFile<List<FoodInventoryData>>(SaveNames.Inventory, true)!;
        var fig = local.Single(line => line.ID == "fig");
        Assert.Equal((FoodItemType.dessert, "fig_plate", 4, 7), (fig.foodItemType, fig.textureReference, fig.levelLock, fig.quantity));

        var backend = _game.Boot.AddStarted<FirebaseMono>();
        // The cloud copy replaces the whole pantry and is not merged: tomato, basil and the fig
        // saved above are gone after the refresh, and the plum is left alone.
        backend.playerData = new JsonObject
        {
            [SaveNames.Inventory] = new JsonArray(new JsonObject { ["itemId"] = "plum", ["quantity"] = 9 }),
        };
        pantry.RefreshInventoryData();
        _game.Boot.Frame();

        Assert.Equal([("plum", 9)], pantry.GetInventory().Select(line => (line.ID, line.Quantity)));
    }
}
