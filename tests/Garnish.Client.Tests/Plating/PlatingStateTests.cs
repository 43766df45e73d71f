/*
 * Exercises the shared plating state directly, without a table or screen: PlatingWorld supplies
 * the registry, the challenge and the catalog records, and the tests call the state's methods and
 * listen to its events. The step tests load a one-plate challenge, reset the sequence and note how
 * much was reported so far, so that they compare only what their own calls add. The pin tests
 * build bare game objects with FoodPin and run a frame after destroying one, before they expect
 * its id to be free.
 */
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Plating;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Plating;

/// <summary>The shared plating state: the step sequence and its reports, pin ids and layers, and what a selected pin is offered.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class PlatingStateTests
{
    [Fact]
    public void Asking_for_the_current_step_or_for_submit_without_a_photograph_changes_and_reports_nothing()
    {
        using var world = new PlatingWorld();
        world.LoadChallenge("Medium");
        world.State.ResetPlatingSequence();
        // Enters the plate step first, so that the same request further down asks for the step
        // already current.
        world.State.TryUpdatePlateSequence(PlatingSequence.Plate, true);
        // Listening starts after that first entry; the list must stay empty through both requests.
        var heard = new List<PlatingSequence>();
        world.State.OnUpdatePlateSequence += heard.Add;
        var reported = world.Progressions().Count;
        var logged = StepLogs(world);

        world.State.TryUpdatePlateSequence(PlatingSequence.Plate, true);
        // No photograph has been taken in this world, so submit is refused even though the call is
        // otherwise valid.
        world.State.TryUpdatePlateSequence(PlatingSequence.Submit, true);

        Assert.Equal(PlatingSequence.Plate, world.State.CurrentSequence);
        Assert.Empty(heard);
        Assert.Equal(reported, world.Progressions().Count);
        Assert.Equal(logged, StepLogs(world));
    }

    [Fact]
    public void A_step_entered_again_starts_its_progression_once_but_is_logged_each_time()
    {
        using var world = new PlatingWorld();
        world.LoadChallenge("Medium");
        world.State.ResetPlatingSequence();
        // The counts taken here are the baseline; earlier events are skipped below.
        var before = world.Progressions().Count;
        var logged = StepLogs(world);
        var shown = new List<PlatingSequence>();
        world.State.UpdateUI += shown.Add;

        // Only the food entries ask for a UI update, so four entries should give two UpdateUI
        // calls.
        foreach (var step in new[] { PlatingSequence.Plate, PlatingSequence.Food, PlatingSequence.Plate, PlatingSequence.Food })
            world.State.TryUpdatePlateSequence(step, willUpdateUI: step == PlatingSequence.Food);

        // Entering Plate starts it; going on to Food completes Plate and starts Food. The second
        // round through both steps adds no progression.
        Assert.Equal([("Start", "Plate"), ("Complete", "Plate"), ("Start", "Food")], world.Progressions().Skip(before));
        Assert.Equal(logged + 4, StepLogs(world));
        Assert.Equal([PlatingSequence.Food, PlatingSequence.Food], shown);
        // A step is stored once, in the order first entered, however often the player returns to
        // it.
        Assert.Equal([PlatingSequence.Plate, PlatingSequence.Food], world.State.storedSequences);
    }

    [Fact]
    public void Submit_follows_the_submit_button_at_the_end_of_the_frame_once_a_photograph_exists()
    {
        using var world = new PlatingWorld();
        world.LoadChallenge("Medium");
        world.State.ResetPlatingSequence();
        world.State.TryUpdatePlateSequence(PlatingSequence.Frame, false);
        // Set by hand in place of a real photograph; it is the condition that lets the submit step
        // through.
        world.State.hasScreenshot = true;
        var shown = new List<PlatingSequence>();
        world.State.UpdateUI += shown.Add;

        UI.ButtonFuncUtility.DelayedSubmitSequence();
        // The button's function only schedules the change, so the step is still Frame until a
        // frame has run.
        Assert.Equal(PlatingSequence.Frame, world.State.CurrentSequence);
        world.Frame();

        Assert.Equal(PlatingSequence.Submit, world.State.CurrentSequence);
        Assert.Equal([PlatingSequence.Submit], shown);
    }

    [Fact]
    public void A_new_pin_takes_the_smallest_free_id_and_a_root_food_pin_the_smallest_free_layer_from_ten()
    {
        using var world = new PlatingWorld();
        // The tag decides what kind of pin the controller becomes, and only the InitialPin kind
        // gets a layer from ten upwards.
        var pins = Enumerable.Range(0, 4).Select(_ => FoodPin(nameof(PinTypes.InitialPin))).ToList();
        Assert.Equal([0, 1, 2, 3], pins.Select(p => p.PinId));
        Assert.Equal([10, 11, 12, 13], pins.Select(p => p.Layer));

        GameObject.Destroy(pins[2].GameObject);
        // Destruction takes effect with the frame; without it the id would still count as taken.
        world.Frame();
        var topping = FoodPin(nameof(PinTypes.PlatingPin));
        // Id 2 is free again and is taken by the topping pin, which gets layer 0 and so uses up no
        // root layer.
        Assert.Equal((2, 0), (topping.PinId, topping.Layer));

        GameObject.Destroy(pins[0].GameObject);
        GameObject.Destroy(pins[1].GameObject);
        world.Frame();
        var root = FoodPin(nameof(PinTypes.InitialPin));
        // Pin 3 still holds layer 13, but 10, 11 and 12 are free by now, so the new root takes 10
        // along with id 0.
        Assert.Equal((0, 10), (root.PinId, root.Layer));
        Assert.Same(root, world.State.RetrievePinController(0));
        Assert.Null(world.State.RetrievePinController(1));
    }

    /// <summary>
    /// The columns are the pin's type, its plate order, its pin order, the excluded ids, the
    /// topping family to filter by and the ids expected on offer. An order of -1 matches no plate
    /// or pin of the challenge.
    /// </summary>
    public static TheoryData<FoodItemType, int, int, string[], string?, string[]> OfferCases() => new()
    {
        // A topping pin offers by its filter, without the chain's ids; without a filter it offers nothing.
        { FoodItemType.topping, 0, 0, ["basil"], "herb", ["chive"] },
        { FoodItemType.topping, 0, 0, [], null, [] },
        // A slot is offered the plates of its size, whatever the exclusion list says; it needs only its plate order.
        { FoodItemType.plates, 0, -1, ["plate_m"], null, ["plate_m"] },
        { FoodItemType.plates, -1, -1, [], null, [] },
        // A food pin is offered its type among what its requirement passes, excluded ids removed once each.
        { FoodItemType.main, 0, 0, ["pasta"], null, ["lasagne"] },
        { FoodItemType.main, 0, -1, [], null, [] },
    };

    [Theory]
    [MemberData(nameof(OfferCases))]
    public void A_selected_pin_is_offered_what_its_kind_its_orders_and_its_exclusions_allow(
        FoodItemType type, int plateOrder, int pinOrder, string[] excluded, string? toppingFamily, string[] offered)
    {
        // The records differ in one respect each: plate_l fails on size, focaccia passes the
        // cuisine but is a side, and chive belongs to two groups of which one is enough.
        using var world = new PlatingWorld(
            """{ "id": "plate_m", "type": "plates", "size": "Medium" }""",
            """{ "id": "plate_l", "type": "plates", "size": "Large" }""",
            """{ "id": "pasta", "type": "mains", "cuisine": "italian" }""",
            """{ "id": "lasagne", "type": "mains", "cuisine": "italian" }""",
            """{ "id": "focaccia", "type": "sides", "cuisine": "italian" }""",
            """{ "id": "basil", "type": "toppings", "toppings group": "herb" }""",
            """{ "id": "chive", "type": "toppings", "toppings group": "herb;onion" }""");
        world.LoadChallenge("Medium", new PinRequirements
        {
            pinRequestOrder = 0,
            pinType = FoodItemType.main,
            requiredItems = new RequirementDetails { requirements = [new FilterGroups("cuisine", ["italian"])] },
        });
        var filter = toppingFamily is null ? null : new FilterGroups("toppings group", [toppingFamily]);

        // ToList hands the state a list of its own, so the theory's shared arrays stay as they
        // are.
        world.State.UpdateSelectedPin(3, type, plateOrder, pinOrder, excluded.ToList(), filter);

        // The comparison covers the order of the offer as well as its content.
        Assert.Equal(offered, world.State.RetrieveFoodItems().Select(r => r.ID));
    }

    [Fact]
    public void The_delete_button_is_offered_only_for_a_pin_that_holds_food()
    {
        using var world = new PlatingWorld();
        var shown = new List<bool>();
        world.State.OnOpenDeleteBtn += shown.Add;
        var pin = FoodPin(nameof(PinTypes.InitialPin));

        // The pin still carries its empty picture, so it counts as holding nothing; giving it a
        // sprite with a food's name is what changes the answer.
        world.State.ShouldOpenDeleteBtn(pin);
        world.State.ShouldOpenDeleteBtn((PinController?)null);
        pin.GetComponent<Engine.World2D.SpriteRenderer>()!.Sprite = Engine.Media.Sprite.Whole(Engine.Media.Picture.Placeholder("tomato"));
        world.State.ShouldOpenDeleteBtn(pin);

        // Each call reports, including the two that answer false, so a listener can also hide the
        // button.
        Assert.Equal([false, false, true], shown);
    }

    private static PlatingPinController FoodPin(string tag)
    {
        // The tag and the sprite are in place before the controller is added, so it finds them
        // from the start.
        var pin = new GameObject(tag) { Tag = tag };
        pin.AddComponent<Engine.World2D.SpriteRenderer>().Sprite = Engine.Media.Sprite.Whole(Engine.Media.Picture.Placeholder("pin_food_empty"));
        return pin.AddComponent<PlatingPinController>();
    }

    /// <summary>
    /// Counts deliveries to one provider only, so one completed step adds one even if other
    /// providers receive it too.
    /// </summary>
    private static int StepLogs(PlatingWorld world) => world.Log.Count($"[AnalyticsMono] {Client.Plating.Plating.StepCompletedEvent} -> FirebaseAnalyticsProvider");
}
