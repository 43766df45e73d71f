/*
 * Drives the plating table through a PlatingGame by tapping and filling named objects, then
 * compares what is on screen with the current step, the pantry items in use, the camera and the
 * wallet. Tests enter the burger table first, and those about removal, swapping, taking apart, the
 * clock and framing fill it with PlateTheBurger. Pin names carry their place: InitialPin_0_1 is
 * the second food of plate 0, and PlatingPin_0_1_0 is that food's first topping. Direct calls into
 * the wallet, the scenes or the debug menu run inside World.MakeCurrent.
 */
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Plating;
using Garnish.Client.Scenes.Plating;
using Garnish.Client.Core;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI.Debug;

namespace Garnish.Client.Tests.Plating;

/// <summary>
/// The plating screen with the real content: a plate, its foods with their topping chains and a sauce lead
/// through the steps to framing; removing food falls back; the picker offers what each pin takes. The frames
/// are kept (bin/.../screenshots/plating/) for review.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class PlatingScreenTests
{
    /// <summary>
    /// The pin names and step changes expected below rest on this table's layout: a main with two
    /// topping pins and a second food with one.
    /// </summary>
    private const string BurgerBlitz = "pt_burger_blitz";

    /// <summary>
    /// Each placement brings up the pins the next one uses, so the order of the calls is part of
    /// the test.
    /// </summary>
    [Fact]
    public void A_plate_its_foods_a_topping_chain_and_a_sauce_lead_through_the_steps_to_the_framing_window()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        game.Shot("burger-1-table");

        // An empty slot opens the picker for plates; the same picker later serves foods, toppings
        // and sauces.
        game.Tap("StartingPin_0");
        Assert.True(game.IsShown("FoodPicker"));
        Assert.Equal("Choose a plate", game.Game.TextOf("PickerTitle"));
        game.Shot("burger-2-plates");
        game.Tap("FoodItem_plate_round_ivory");
        Assert.True(game.IsShown("Plate_0"));
        // The plate alone moves the player to the food step, yet already allows framing: the
        // current step and the furthest allowed step are separate values.
        Assert.Equal((PlatingSequence.Food, PlatingSequence.Frame), (game.State.CurrentSequence, game.State.AllowedSequence));
        Assert.False(game.IsShown("DecoPin_0"));

        // The main goes first because its topping pins come up in a chain behind it.
        game.Place("InitialPin_0_0", "burger_stack");
        Assert.Equal("burger_stack", game.Shows("InitialPin_0_0"));
        game.Place("PlatingPin_0_0_0", "melty_cheese_wedge");
        game.Place("PlatingPin_0_0_1", "basil_flourish");
        // The main's pin takes two toppings: the chain ends there.
        Assert.False(game.IsShown("PlatingPin_0_0_2"));
        game.Place("InitialPin_0_1", "golden_fries");
        game.Shot("burger-3-foods");
        // The fries' topping pin is still empty, which holds the step at Food; the salt fills the
        // last pin and the step moves on without a press on a step button.
        Assert.Equal(PlatingSequence.Food, game.State.CurrentSequence);
        game.Place("PlatingPin_0_1_0", "pinch_of_salt");

        Assert.Equal(PlatingSequence.Touches, game.State.CurrentSequence);
        Assert.True(game.IsShown("DecoPin_0"));
        game.Place("DecoPin_0", "silk_sauce_swoosh");
        game.Shot("burger-4-sauce");

        game.Tap("StepFrame");
        Assert.Equal(PlatingSequence.Frame, game.State.CurrentSequence);
        Assert.True(game.IsShown("FramingGuide"));
        Assert.False(game.IsShown("FoodPicker"));
        game.Shot("burger-5-frame");
        // The plate, two foods, three toppings and the sauce make seven ids. The keys are sorted
        // because the dictionary promises no order.
        Assert.Equal(
            ["basil_flourish", "burger_stack", "golden_fries", "melty_cheese_wedge", "pinch_of_salt", "plate_round_ivory", "silk_sauce_swoosh"],
            game.Inventory.itemsUsed.Keys.Order());
    }

    // A plate with every food and topping pin full, in the touches step.
    private static void PlateTheBurger(PlatingGame game)
    {
        // The plate has to come first and each food before its own toppings. The sauce pin is left
        // empty, so a test that wants the sauce places it itself.
        game.Tap("StartingPin_0");
        game.Tap("FoodItem_plate_round_ivory");
        game.Place("InitialPin_0_0", "burger_stack");
        game.Place("PlatingPin_0_0_0", "melty_cheese_wedge");
        game.Place("PlatingPin_0_0_1", "basil_flourish");
        game.Place("InitialPin_0_1", "golden_fries");
        game.Place("PlatingPin_0_1_0", "pinch_of_salt");
    }

    /// <summary>
    /// The same object is looked up before and after framing starts, with ten steps each time for
    /// the clock to react.
    /// </summary>
    [Fact]
    public void The_pressure_clock_shows_while_plating_and_leaves_the_picture_once_framing_starts()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        game.Game.Step(10);
        Assert.True(game.IsShown("ClockObject"), "no pressure clock while plating");

        PlateTheBurger(game);
        game.Place("DecoPin_0", "silk_sauce_swoosh");
        game.Tap("StepFrame");
        game.Game.Step(10);
        Assert.False(game.IsShown("ClockObject"), "the pressure clock is still over the framing window");
    }

    /// <summary>
    /// Removal works from the leaf up: first a food with its toppings, then the plate with all that
    /// is left on it.
    /// </summary>
    [Fact]
    public void Removing_a_food_goes_back_to_the_food_step_and_removing_the_plate_back_to_the_plate_step()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        PlateTheBurger(game);
        Assert.Equal(PlatingSequence.Touches, game.State.CurrentSequence);

        // Tapping a full pin selects it, and the delete button then acts on that selection.
        game.Tap("InitialPin_0_0");
        Assert.True(game.IsShown("DeleteButton"));
        game.Tap("DeleteButton");
        Assert.Equal(PlatingSequence.Food, game.State.CurrentSequence);
        Assert.Equal("pin_food_empty", game.Shows("InitialPin_0_0"));
        // The burger's toppings went with it, and so did what they held in the pantry.
        Assert.False(game.IsShown("PlatingPin_0_0_0"));
        // Six ids were in use; the burger, the cheese and the basil leave together, which leaves
        // three.
        Assert.Equal(["golden_fries", "pinch_of_salt", "plate_round_ivory"], game.Inventory.itemsUsed.Keys.Order());
        // The plate is still there, so framing stays allowed although the current step fell back
        // to Food.
        Assert.Equal(PlatingSequence.Frame, game.State.AllowedSequence);

        game.Tap("Plate_0");
        game.Tap("DeleteButton");
        // Without a plate both values return to the first step, which is also why the frame button
        // below is no longer interactable.
        Assert.Equal((PlatingSequence.Plate, PlatingSequence.Plate), (game.State.CurrentSequence, game.State.AllowedSequence));
        Assert.False(game.IsShown("Plate_0"));
        Assert.True(game.IsShown("StartingPin_0"));
        Assert.Empty(game.Inventory.itemsUsed);
        Assert.False(game.Component<Engine.UI.Button>("StepFrame").Interactable);
    }

    /// <summary>
    /// Picking for a full slot replaces the plate in place, with no delete first, so the foods must
    /// survive and the old plate must leave the items in use.
    /// </summary>
    [Fact]
    public void Another_plate_for_a_full_slot_changes_only_the_plate()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        PlateTheBurger(game);

        game.Tap("Plate_0");
        game.Tap("FoodItem_plate_round_sky");

        Assert.Equal("plate_round_sky", game.Component<PlateController>("Plate_0").plateRenderer?.Sprite?.Name);
        Assert.Equal(("burger_stack", "golden_fries"), (game.Shows("InitialPin_0_0"), game.Shows("InitialPin_0_1")));
        Assert.DoesNotContain("plate_round_ivory", game.Inventory.itemsUsed.Keys);
    }

    [Fact]
    public void The_deconstructed_view_spreads_the_foods_up_the_screen_and_puts_them_back()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        PlateTheBurger(game);
        game.Tap("InitialPin_0_1");
        // Both positions are kept as an exact pair; the last check compares without tolerance, so
        // putting the foods back must restore the same values.
        var before = (game.World.Find("InitialPin_0_0")!.Transform.LocalPosition, game.World.Find("InitialPin_0_1")!.Transform.LocalPosition);

        game.Tap("DeconstructButton");
        game.Shot("burger-6-deconstructed");
        // The flag tells what the next press would do: false while the plate is apart, true once
        // it is together again.
        Assert.False(game.State.ShouldDeconstruct);
        Assert.True(game.IsShown("BackToPlateButton"));
        Assert.False(game.IsShown("StepBar"));
        // The burger's local height becomes 5.2 and the fries' 7.8, one spacing of 2.6 apart.
        Assert.Equal([2.6f * 2, 2.6f * 3], new[] { "InitialPin_0_0", "InitialPin_0_1" }.Select(p => game.World.Find(p)!.Transform.LocalPosition.Y));
        // The camera holds still while the plate is apart.
        var camera = game.Camera.Transform.Position;
        // The wait of 14 steps outlasts the drag's 10, so the whole gesture has been handled
        // before the camera is compared.
        Input(game).InjectDrag(new(540, 700), new(300, 500), 10);
        game.Game.Step(14);
        Assert.Equal(camera, game.Camera.Transform.Position);

        game.Tap("BackToPlateButton");
        Assert.True(game.State.ShouldDeconstruct);
        Assert.Equal(before, (game.World.Find("InitialPin_0_0")!.Transform.LocalPosition, game.World.Find("InitialPin_0_1")!.Transform.LocalPosition));
        Assert.True(game.IsShown("StepBar"));
    }

    /// <summary>
    /// Covers both modes in one game: on the table the camera drags but does not zoom, and in
    /// framing the same wheel movement does zoom.
    /// </summary>
    [Fact]
    public void The_camera_follows_a_drag_within_its_bounds_and_zooms_only_while_framing()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        var home = game.Camera.Transform.Position;

        // A long drag to the right moves the camera left (the table follows the finger) and stops at the bound.
        Input(game).InjectDrag(new(260, 760), new(1000, 760), 20);
        game.Game.Step(24);
        // The drag is purely horizontal, so X ends on the lower bound while Y keeps its starting
        // value.
        Assert.Equal(game.Camera.BoundsX.X, game.Camera.Transform.Position.X, 3);
        Assert.Equal(home.Y, game.Camera.Transform.Position.Y, 3);

        Input(game).InjectWheel(new(540, 700), 3);
        game.Game.Step(30);
        Assert.Equal(PlatingLayout.CameraSize, game.Camera.cam!.OrthographicSize);

        PlateTheBurger(game);
        game.Tap("StepFrame");
        // The camera was left at its bound by the drag, so this shows that entering the frame step
        // brings it back to its starting position.
        Assert.Equal(home, game.Camera.Transform.Position);
        Input(game).InjectWheel(new(540, 900), 3);
        game.Game.Step(30);
        // A smaller orthographic size shows less of the world, which means the wheel zoomed in.
        Assert.True(game.Camera.cam!.OrthographicSize < PlatingLayout.CameraSize, $"the wheel left the size at {game.Camera.cam.OrthographicSize}");
        Assert.NotEqual("100%", game.Game.TextOf("ZoomText"));
        // The pinch comes on top of the wheel's zoom; whatever size results must stay within the
        // zoom range, both ends included.
        Input(game).InjectDrag(new(540, 900), new(600, 900), 5, pinch: true);
        game.Game.Step(10);
        Assert.InRange(game.Camera.cam.OrthographicSize, PlatingLayout.CameraZoom.X, PlatingLayout.CameraZoom.Y);
    }

    [Fact]
    public void The_debug_menus_camera_settings_open_the_tuning_panel_only_while_the_table_is_up()
    {
        using var game = new PlatingGame();
        // The debug manager is there before the table is, so its entries can be checked before
        // entering, during plating and after the unload.
        var debug = ManagerCollections.Instance!.Get<DebugMenuUtility>()!;
        Assert.DoesNotContain(DebugButtonFuncUtility.CameraSettingsId, debug.registeredDebugs.Keys);

        game.Enter(BurgerBlitz);
        Assert.False(game.IsShown(CameraTuningPanel.Name));
        using (game.World.MakeCurrent())
            debug.RunDebugId(DebugButtonFuncUtility.CameraSettingsId);
        game.Game.Step(2);
        Assert.True(game.IsShown(CameraTuningPanel.Name), "the camera settings did not open the tuning panel");

        // The unload is asynchronous; the steps after it let the scene go and take its debug entry
        // along.
        using (game.World.MakeCurrent())
            game.World.Scenes.UnloadAsync(PlatingScene.Name);
        game.Game.Step(3);
        Assert.DoesNotContain(DebugButtonFuncUtility.CameraSettingsId, debug.registeredDebugs.Keys);
    }

    [Fact]
    public void The_picker_lists_owned_items_first_by_stock_then_by_unlock_level_with_locks_marked()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        game.Tap("StartingPin_0");
        game.Tap("FoodItem_plate_round_ivory");
        game.Place("InitialPin_0_0", "burger_stack");
        game.Place("PlatingPin_0_0_0", "melty_cheese_wedge");
        game.Tap("PlatingPin_0_0_1");
        game.Shot("burger-7-toppings");

        var tiles = game.World.FindObjectOfType<FoodInventoryController>()!.m_foodItems;
        var order = tiles.Select(t => (t.Quantity, t.LevelReq)).ToList();
        // LINQ's ordering is stable, so sorting a list that is already in order returns it
        // unchanged. Stock and level pairs (3,1), (0,2), (0,5) pass, while (0,1) before (2,4)
        // would fail.
        Assert.Equal(order.OrderByDescending(t => t.Quantity).ThenBy(t => t.LevelReq), order);
        // The cheese takes herbs and spice; the chain's own items are not offered again.
        Assert.DoesNotContain(tiles, t => t.foodData!.ID is "melty_cheese_wedge" or "burger_stack");
        var locked = tiles.Where(t => !t.HasUnlocked()).ToList();
        Assert.NotEmpty(locked);
        Assert.All(locked, t => Assert.True(t.levelLock!.ActiveSelf));
        // Picking a locked item must have no effect: its stock stays the same and the pin keeps
        // its empty picture.
        var stock = game.Inventory.GetItemStock(locked[0].foodData!.ID);
        game.Pick(locked[0].foodData!.ID);
        Assert.Equal(stock, game.Inventory.GetItemStock(locked[0].foodData!.ID));
        Assert.Equal("pin_topping_empty", game.Shows("PlatingPin_0_0_1"));
    }

    [Fact]
    public void The_basket_buys_what_the_plate_lacks_and_debits_nothing_when_a_currency_is_short()
    {
        using var game = new PlatingGame();
        using (game.World.MakeCurrent())
        {
            // With neither plate in the pantry, whichever one is placed has to be bought.
            game.Inventory.GetInventory().RemoveAll(line => line.ID is "plate_round_ivory" or "plate_round_midnight");
            game.Wallet.playerCurrency[CurrencyType.exp] = 1_000_000;
            game.Wallet.playerCurrency[CurrencyType.gold] = 500;
            // Two diamonds are fewer than the three the purchase below asks for, while gold is
            // plentiful.
            game.Wallet.playerCurrency[CurrencyType.diamond] = 2;
        }
        game.Enter(BurgerBlitz);
        game.Tap("StartingPin_0");
        // An item that is not in stock can still be placed; it is counted in the basket instead.
        game.Pick("plate_round_midnight");
        Assert.True(game.IsShown("BasketButton"));
        Assert.Equal("1", game.Game.TextOf("BasketCountText"));

        game.Tap("BasketButton", settle: 40);
        game.Shot("burger-8-basket");
        Assert.True(game.IsShown("DiamondTotal"));
        Assert.False(game.IsShown("GoldTotal"));
        game.Tap("BuyAllButton", settle: 30);
        var shop = game.World.FindObjectOfType<CurrencyShopMono>()!;
        Assert.Equal((CurrencyType.diamond, 3), (shop.notEnoughCurrency, shop.itemBeingPurchased.itemAmount));
        // The refused purchase leaves both balances as they were set.
        Assert.Equal((500, 2), (game.Wallet.playerCurrency[CurrencyType.gold], game.Wallet.playerCurrency[CurrencyType.diamond]));
        game.Game.WaitUntil(() => game.IsShown("ShortageCancelButton"), 120, "the shortfall popup");
        game.Shot("burger-9-shortfall");
        // The popup is closed before the basket, and both before the table is tapped again.
        game.Tap("ShortageCancelButton", settle: 40);
        game.Tap("BasketClose", settle: 40);
        Assert.False(game.IsShown(BasketPanel.Name));

        game.Tap("Plate_0");
        game.Pick("plate_round_ivory");
        game.Tap("BasketButton", settle: 40);
        game.Tap("BuyAllButton", settle: 40);
        // The ivory plate costs 10 gold. The diamonds stay at 2 because the swap took the midnight
        // plate out of the basket.
        Assert.Equal((490, 2), (game.Wallet.playerCurrency[CurrencyType.gold], game.Wallet.playerCurrency[CurrencyType.diamond]));
        Assert.True(game.Inventory.GetItemStock("plate_round_ivory") >= 0);
        Assert.False(game.IsShown("BasketButton"));
        Assert.Empty(game.Inventory.GetItemsToBuy());
    }

    /// <summary>
    /// The injection methods belong to the concrete input system, hence the cast from the world's
    /// input.
    /// </summary>
    private static Engine.Input.InputSystem Input(PlatingGame game) => (Engine.Input.InputSystem)game.World.Input!;
}
