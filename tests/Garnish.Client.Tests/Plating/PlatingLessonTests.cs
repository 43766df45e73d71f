using Garnish.Client.Plating;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Plating;

/// <summary>The plating screen during the tutorial's plating lesson (stage 2), with the script held still so the test plays the player's part.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class PlatingLessonTests
{
    [Fact]
    public void The_lesson_offers_only_unlocked_items_keeps_full_pins_and_the_tools_out_of_the_way()
    {
        using var game = new PlatingGame(tutorialStage: PlatingLesson.TutorialIndex);
        using (game.World.MakeCurrent())
            game.Tutorial.EnableTutorial(false);
        game.Enter("tutorial_challenge");
        Assert.True(PlatingLesson.IsRunning);

        game.Tap("StartingPin_0");
        game.Pick("plate_round_ivory");
        game.Place("InitialPin_0_0", "burger_stack");
        game.Tap("PlatingPin_0_0_0");
        var tiles = game.World.FindObjectOfType<FoodInventoryController>()!.m_foodItems;
        Assert.NotEmpty(tiles);
        Assert.All(tiles, tile => Assert.True(tile.HasUnlocked(), $"{tile.foodData!.ID} is locked"));
        // The lesson's own tiles.
        Assert.All(tiles, tile => Assert.Equal(UI.Kit.Palette.Butter, tile.itemBG!.Color));
        game.Pick("melty_cheese_wedge");
        game.Shot("lesson-topping");

        // A full pin is not opened again, and neither the delete nor the deconstruct button comes up.
        game.Tap("InitialPin_0_0");
        Assert.Equal("PlatingPin_0_0_0", game.State.RetrievePinController()!.Name);
        Assert.False(game.IsShown("DeleteButton"));
        Assert.False(game.IsShown("DeconstructButton"));

        // The tutorial leads the steps: a step button only tells it that it was pressed.
        game.Tap("StepFrame");
        Assert.Equal(PlatingSequence.Food, game.State.CurrentSequence);
    }
}
