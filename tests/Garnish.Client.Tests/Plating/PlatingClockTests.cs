/*
 * Plays pressure tests in a headless game and reads the clock through its controller, its labels
 * and the attempt save. The clock counts upwards to 61:00, so an 8-minute test starts at 53:00 and
 * the label shows what is left. One test goes through the intro that starts the clock; the others
 * use PlatingGame.Enter, which writes that starting save itself unless one was seeded. The game
 * runs at 60 steps a second, which is how step counts below turn into seconds.
 */
using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Core;
using Garnish.Client.Plating;
using Garnish.Client.Scenes.Details;
using Garnish.Client.Scenes.Plating;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Plating;

/// <summary>The pressure clock over the plating table: its hand-over from the intro, its place beside the picker, framing, leaving and running out.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class PlatingClockTests
{
    private const string BurgerBlitz = "pt_burger_blitz";

    [Fact]
    public void The_intro_sets_the_clock_below_it_and_starts_it_as_plating_begins()
    {
        using var game = new PlatingGame();
        // The world is current just while the scenes are opened; the waits below step the game
        // after that scope has ended. Both scenes are needed, as the intro hands over to a clock
        // that lives on the plating screen.
        using (game.World.MakeCurrent())
        {
            game.Challenges.loadedChallenge = game.Challenges.LoadedChallenges.Single(c => c.ID == BurgerBlitz);
            var scenes = game.World.FindObjectOfType<SceneMono>()!;
            scenes.OpenScene(ScenesList.PlatingScene, true, false, false);
            scenes.OpenScene(ScenesList.ChallengeLoadingScreen, false, false, false);
        }
        var intro = WaitFor<ChallengeDetailsController>(game);
        // The clock's object may still be switched off when it is first found, so the search takes
        // inactive objects and the next wait is for it to become active.
        var clock = WaitFor<ClockController>(game, includeInactive: true);
        game.Game.WaitUntil(() => clock.IsActiveAndEnabled, 200, "the clock of a pressure test");
        Assert.False(clock.isStart);

        // The intro's animation time is in seconds; times 60 it gives steps, and five more let it
        // finish before the button is tapped.
        game.Game.Step((int)(intro.PTInAnimTime * 60) + 5);
        game.Tap("PressureTestButton");
        // An 8-minute test: the minute now running is the first of the eight.
        Assert.Equal((53f, 7f), (clock.minutesElapsed, clock.remainingTime));
        game.Game.Step((int)(intro.PTOutAnimTime * 60) + 10);

        Assert.True(clock.isStart);
        Assert.False(game.World.Scenes.IsSceneLoaded(ChallengeLoadingScreenScene.Name));
        Assert.Equal("08:00", game.Game.TextOf("TimerLabel"));
        game.Game.Step(130);
        // 130 steps are a little over two seconds, so the label has gone from 08:00 to 07:58.
        Assert.Equal("07:58", game.Game.TextOf("TimerLabel"));
    }

    [Fact]
    public void The_clock_shrinks_beside_the_open_picker_hides_for_framing_and_keeps_counting()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        var clock = game.World.FindObjectOfType<ClockController>()!;
        var panel = clock.timerPanel!;
        // Noted before the picker opens, so closing it can be checked against the place the panel
        // came from.
        var home = panel.LocalPosition;

        game.Tap("StartingPin_0");
        Assert.Equal((clock.newPanelPosition, new Vector2(PressureClockDisplay.ShrunkScale)), (panel.LocalPosition, panel.LocalScale));
        Assert.Same(clock.newTransform, clock.timerDisplay!.Transform.Parent);
        game.Tap(FoodPicker.CloseName);
        Assert.Equal((home, Vector2.One), (panel.LocalPosition, panel.LocalScale));
        Assert.Same(clock.initTransform, clock.timerDisplay.Transform.Parent);

        game.Tap("StartingPin_0");
        game.Pick("plate_round_ivory");
        game.Tap("StepFrame");
        Assert.False(clock.clockObject!.ActiveInHierarchy);
        // Minutes and seconds are joined into one number, so a minute turning over cannot look
        // like time going back. The 150 steps that follow are 2.5 seconds, hence at least 2 more.
        var seconds = clock.minutesElapsed * 60 + clock.secondsElapsed;
        game.Game.Step(150);
        Assert.True(clock.minutesElapsed * 60 + clock.secondsElapsed >= seconds + 2, "the clock stopped while framing");
        Assert.True(game.IsShown("StickerClock"));
    }

    [Fact]
    public void Leaving_the_plating_screen_keeps_the_time_used_in_the_attempt_save()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        game.Game.Step(200);

        using (game.World.MakeCurrent())
            game.World.Scenes.UnloadAsync(PlatingScene.Name);
        game.Game.Step(3);

        var save = game.Storage.LoadSavedChallengeData(BurgerBlitz);
        Assert.NotNull(save);
        Assert.Equal(53f, save.minsElapsed);
        // 200 steps are about 3.3 seconds; the range leaves room for the steps spent entering and
        // leaving.
        Assert.InRange(save.secsElapsed, 2, 4);
        Assert.False(save.isFinished);
    }

    [Fact]
    public void An_attempt_that_runs_out_ends_the_plating_and_forgets_the_attempt()
    {
        // 60:58 is two seconds short of the end. It is seeded before the boot, so Enter finds a
        // save and does not write a fresh one over it.
        using var game = new PlatingGame(seed: storage => storage.SaveChallengeData(BurgerBlitz, 60, 58, false));
        game.Enter(BurgerBlitz);
        Assert.False(game.IsShown("TimeUpDisplay"));

        // About 3.3 seconds, enough to carry the attempt over its last two.
        game.Game.Step(200);

        Assert.True(game.IsShown("TimeUpDisplay"));
        game.Shot("clock-time-up");
        // The notice takes every tap: the table below cannot be plated any more.
        game.Tap("StartingPin_0");
        Assert.False(game.IsShown(FoodPicker.Name));
        Assert.False(game.Storage.DoesFileExist(BurgerBlitz, ".dat"));
        // Leaving does not save the run-out attempt back as running.
        using (game.World.MakeCurrent())
            game.World.Scenes.UnloadAsync(PlatingScene.Name);
        game.Game.Step(3);
        Assert.False(game.Storage.DoesFileExist(BurgerBlitz, ".dat"));
    }

    /// <summary>
    /// Steps the game until an object of the type exists. The condition stores what it found, so
    /// the object that ended the wait is returned without a second search.
    /// </summary>
    private static T WaitFor<T>(PlatingGame game, bool includeInactive = false) where T : class
    {
        T? found = null;
        game.Game.WaitUntil(() => (found = game.World.FindObjectOfType<T>(includeInactive)) is not null, 300, typeof(T).Name);
        return found!;
    }
}
