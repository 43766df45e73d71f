/*
 * Covers the countdown that a ChallengeItem shows for a pressure test already begun, and how it
 * survives leaving the list. Each test saves an attempt, initialises an item and compares its
 * display with the save. Time used is measured towards minute 61, so the time left is 61:00 minus
 * the saved minutes and seconds. Time away is worked out from a stored entry date, while time on
 * the list is gathered frame by frame.
 */
using Garnish.Client.Challenges;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Challenges;

[Collection(ManagerRegistryCollection.Name)]
public class ListTimerTests
{
    // A 20-minute pressure test saved at 45 minutes used: 16:00 left when the player last saw it.
    [Theory]
    [InlineData(SaveNames.ExitChallenge, "0", false, 5, 50f, "11:00", false)]
    [InlineData(SaveNames.ExitChallenge, "0", false, 20, 61f, ChallengeItem.TimedOutTerm, true)]
    [InlineData(DataStorage.PrevChallengeFileName, "pt_away", true, 20, 45f, "16:00", false)] // back from its own plating: no away time
    [InlineData(DataStorage.PrevChallengeFileName, "mb_other", true, 5, 50f, "11:00", false)] // entered another challenge meanwhile
    public void A_running_pressure_test_counts_the_time_spent_away_from_the_list(string recordName, string recordId, bool enteredThisVisit,
        int minutesAway, float minutesUsed, string shown, bool timedOut)
    {
        using var game = new ChallengeWorld();
        var challenge = ChallengeWorld.Challenge("pt_away", ChallengeType.PressureTest);
        game.Storage.SaveChallengeData(challenge.ID, 45, 0, false);
        // The date is set back by the minutes away. Which record holds it, and whose id it
        // carries, decides whether that time is charged.
        game.Storage.SaveFile(new ChallengeEntryData(recordId) { entryDate = game.Clock.Now.DateTime.AddMinutes(-minutesAway) }, recordName);
        game.Challenges.isLoadedChallenge = enteredThisVisit;
        var item = new GameObject("Item").AddComponent<ChallengeItem>();

        item.Initialize(challenge, "s1", false, null);

        Assert.Equal(shown, item.TimerDisplay);
        Assert.Equal(timedOut, item.timerEnd);
        if (timedOut)
        {
            // Timing out is also written to the save, as finished at minute 61, and the manager
            // remembers the challenge as timed out.
            Assert.Equal((61f, true), (game.Storage.LoadSavedChallengeData(challenge.ID)!.minsElapsed, game.Storage.LoadSavedChallengeData(challenge.ID)!.isFinished));
            Assert.True(game.Challenges.DoesTimedOutExist(challenge.ID));
        }
        else
            Assert.Equal(minutesUsed, item.minsElapsed);
    }

    [Fact]
    public void Leaving_the_list_stamps_the_time_and_keeps_the_items_clock_in_the_save()
    {
        using var game = new ChallengeWorld();
        var challenge = ChallengeWorld.Challenge("pt_leave", ChallengeType.PressureTest);
        game.Storage.SaveChallengeData(challenge.ID, 45, 0, false);
        game.Storage.SaveFile(new ChallengeEntryData("pt_leave"), DataStorage.PrevChallengeFileName);
        var item = new GameObject("Item").AddComponent<ChallengeItem>();
        item.Initialize(challenge, "s1", false, null);
        // A second counts only once more than one second has gathered, so a few frames over three
        // seconds are run. 45:00 used becomes 45:03, which leaves 15:57.
        for (var frame = 0; frame < 62 * 3; frame++)
            game.Frame();
        Assert.Equal("15:57", item.TimerDisplay);

        // Deactivating the object is what makes the item write its clock and the exit time. The
        // record of the previously entered challenge is removed with it, so the next visit
        // measures from the exit.
        item.GameObject.SetActive(false);

        var save = game.Storage.LoadSavedChallengeData(challenge.ID)!;
        Assert.Equal((45f, 3f, false), (save.minsElapsed, save.secsElapsed, save.isFinished));
        Assert.Equal(game.Clock.Now.DateTime, game.Storage.LoadFile<ChallengeEntryData>(SaveNames.ExitChallenge, true)!.entryDate);
        Assert.False(game.Storage.DoesFileExist(DataStorage.PrevChallengeFileName, ".dat"));
    }

    /// <summary>
    /// Showing the finished attempt deletes its save file, so the timed-out text has nothing to
    /// come from on a later visit.
    /// </summary>
    [Fact]
    public void A_finished_attempt_shows_timed_out_once_and_its_save_is_dropped()
    {
        using var game = new ChallengeWorld();
        var challenge = ChallengeWorld.Challenge("pt_done", ChallengeType.PressureTest);
        game.Storage.SaveChallengeData(challenge.ID, 61, 0, true);
        var item = new GameObject("Item").AddComponent<ChallengeItem>();

        item.Initialize(challenge, "s1", false, null);

        Assert.Equal(ChallengeItem.TimedOutTerm, item.TimerDisplay);
        Assert.False(game.Storage.DoesFileExist(challenge.ID, ".dat"));
    }
}
