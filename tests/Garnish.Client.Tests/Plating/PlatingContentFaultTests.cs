/*
 * Enters the plating screen with content that has one thing wrong and checks that the screen stays
 * usable, shows or logs the trouble, and does not move on a step. Broken makes the faulty
 * challenge from a good one in the catalog; the last test uses the good one and passes in an
 * unknown item. ThreadLog is opened before Enter, so messages written while the screen loads are
 * caught too.
 */
using System.Text.Json;
using Garnish.Client.Challenges;
using Garnish.Client.Plating;
using Garnish.Client.Scenes.Plating;
using Garnish.Client.Tests.Backend;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Plating;

/// <summary>Content the plating screen cannot use: a missing table or plate template, a pin without a requirement, an item the catalog does not know.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class PlatingContentFaultTests
{
    /// <summary>
    /// The challenge classes keep their data in public fields, which System.Text.Json skips by
    /// default; without this option the copy would lose them.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    // A catalog challenge changed the way broken content would have it.
    private static ChallengeData Broken(PlatingGame game, Action<ChallengeData> change)
    {
        // Going through JSON gives a deep copy, so the change does not reach the catalog's own
        // challenge. The new ID keeps the copy's attempt save and log messages apart from the good
        // one's.
        var copy = JsonSerializer.Deserialize<ChallengeData>(JsonSerializer.Serialize(game.Challenges.LoadedChallenges.Single(c => c.ID == "pt_burger_blitz"), Fields), Fields)!;
        copy.m_challengeId = "pt_broken_burger";
        change(copy);
        return copy;
    }

    [Fact]
    public void A_challenge_without_its_table_says_so_and_the_back_key_still_leaves()
    {
        using var game = new PlatingGame();
        using var log = new ThreadLog();
        // Enter waits for the plate step, so this line also shows that the step is reached without
        // a table.
        game.Enter(Broken(game, c => c.m_platingObjectId = "PlatingTable_9"));

        Assert.True(game.IsShown("NoTableDisplay"));
        Assert.Null(game.World.Find("StartingPin_0"));
        Assert.True(log.Contains("No plating table 'PlatingTable_9' for challenge 'pt_broken_burger'"));
        game.Shot("fault-no-table");

        game.Game.Back();
        game.Game.WaitUntil(() => game.World.Scenes.IsSceneLoaded("Exit"), 120, "the exit prompt");
    }

    [Fact]
    public void A_slot_whose_plate_template_is_missing_stays_empty_and_can_be_tried_again()
    {
        using var game = new PlatingGame();
        using var log = new ThreadLog();
        // The table itself is sound here, so the starting pin appears and the fault shows up only
        // once a plate is picked.
        game.Enter(Broken(game, c => c.challengeDetails.noOfPlates[0].plateTemplate = "PlateTemplate_9"));

        game.Tap("StartingPin_0");
        game.Pick("plate_round_ivory");

        Assert.Null(game.World.Find("Plate_0"));
        Assert.True(game.IsShown("StartingPin_0"));
        Assert.True(log.Contains("No plate template for plate 0 of 'pt_broken_burger' ('PlateTemplate_9')"));
        // The step has not advanced and the picker is still open, so the player can choose again.
        Assert.Equal(PlatingSequence.Plate, game.State.CurrentSequence);
        Assert.True(game.IsShown(FoodPicker.Name));
    }

    [Fact]
    public void A_pin_the_challenge_has_no_requirement_for_keeps_its_layout_and_is_offered_nothing()
    {
        using var game = new PlatingGame();
        using var log = new ThreadLog();
        // Takes out the requirement of pin 1 on plate 0 and leaves the others, so InitialPin_0_1
        // is on the plate with nothing to say what it accepts.
        game.Enter(Broken(game, c => c.challengeDetails.noOfPlates[0].noOfPinsPerPlate.RemoveAll(pin => pin.pinRequestOrder == 1)));
        game.Tap("StartingPin_0");
        game.Pick("plate_round_ivory");

        game.Tap("InitialPin_0_1");

        Assert.True(log.Contains("No pin requirement 1 on plate 0 of 'pt_broken_burger'"));
        // The picker opens all the same, with an empty list, so the player can close it again.
        Assert.Empty(game.World.FindObjectOfType<FoodInventoryController>()!.m_foodItems);
        Assert.True(game.IsShown(FoodPicker.Name));
    }

    [Fact]
    public void An_item_the_catalog_does_not_know_leaves_the_pin_as_it_was()
    {
        using var game = new PlatingGame();
        using var log = new ThreadLog();
        game.Enter("pt_burger_blitz");
        game.Tap("StartingPin_0");
        game.Pick("plate_round_ivory");
        // Tapping the pin makes it the one that the assignment below is meant for.
        game.Tap("InitialPin_0_0");

        // The picker has no tile for an unknown item, so the assignment is called directly, with
        // the world made current for it.
        using (game.World.MakeCurrent())
            game.State.AssignFoodToPin(new Client.Economy.ItemData { itemId = "ghost_soup" });
        game.Game.Step(3);

        Assert.Equal("pin_food_empty", game.Shows("InitialPin_0_0"));
        Assert.True(log.Contains("[Plating] 'ghost_soup' is not in the plating catalog; nothing is put on pin"));
        // The item is refused before it reaches the shopping list, and the step stays at Food, so
        // the same pin can still be filled.
        Assert.Empty(game.Inventory.GetItemsToBuy());
        Assert.Equal(PlatingSequence.Food, game.State.CurrentSequence);
    }
}
