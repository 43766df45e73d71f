using Garnish.Client.Challenges;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Core;
using Garnish.Client.Scenes;
using Garnish.Client.Scenes.Details;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.ChallengeEntry;

/// <summary>The challenge intro with the real content: what it asks the player to do, and what a tap then starts.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class ChallengeIntroTests
{
    // Each intro says once what a tap does; the thing to tap is the box or the clock itself.
    [Theory]
    [InlineData("mb_garden_gala", "Tap to open", "MysteryBoxButton")]
    [InlineData("pt_burger_blitz", "Tap to continue", "PressureTestButton")]
    public void The_intro_asks_for_one_tap_in_one_place(string challengeId, string notice, string tapTarget)
    {
        using var game = Intro(challengeId);

        var shown = game.World.FindObjectsOfType<Text>().Select(t => t.DisplayedText).ToList();
        Assert.Single(shown, text => text.Equals(notice, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(shown, text => text.Contains("Tap to", StringComparison.OrdinalIgnoreCase) && !text.Equals(notice, StringComparison.OrdinalIgnoreCase));
        Assert.NotNull(game.World.Find(tapTarget));
    }

    [Fact]
    public void The_clock_takes_the_tap_once_it_has_come_in_and_then_saves_the_first_time_of_the_attempt()
    {
        using var game = Intro("pt_burger_blitz");
        var intro = game.World.FindObjectOfType<ChallengeDetailsController>()!;
        DataStorage storage;
        using (game.World.MakeCurrent())
            storage = DataStorage.Manager!;

        game.Tap("PressureTestButton");
        game.Step((int)((intro.PTOutAnimTime + 0.5f) * 60));
        Assert.False(storage.DoesFileExist("pt_burger_blitz", ".dat"), "a tap before the clock came in started the attempt");

        game.Step((int)(intro.PTInAnimTime * 60));
        game.Tap("PressureTestButton");
        game.Step((int)((intro.PTOutAnimTime + 0.5f) * 60));

        var save = storage.LoadSavedChallengeData("pt_burger_blitz");
        Assert.NotNull(save);
        // An 8-minute test starts at minute 61 - 8 of the face, so that it shows 08:00 first.
        Assert.Equal((53f, 0f, false), (save.minsElapsed, save.secsElapsed, save.isFinished));
    }

    private static HeadlessGame Intro(string challengeId)
    {
        var game = ChallengeGame.Boot();
        ChallengeGame.Open(game, game.World.FindObjectOfType<ChallengeMono>()!.LoadedChallenges.Single(c => c.ID == challengeId), ChallengeLoadingScreenScene.Name);
        game.WaitUntil(() => game.World.FindObjectOfType<ChallengeDetailsController>() is not null, 120, "the intro scene");
        game.Step(30);
        return game;
    }
}
