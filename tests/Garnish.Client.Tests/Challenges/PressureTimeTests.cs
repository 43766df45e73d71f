/*
 * Checks the arithmetic of PressureTime and its use by the plating clock, ClockController. Time is
 * stored as minutes and seconds used, on a scale that ends at 61:00 whatever the limit, and the
 * display is what remains. The last two tests run the controller itself, one with a set time and
 * one from a saved attempt until it runs out.
 */
using Garnish.Client.Challenges;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Challenges;

[Collection(ManagerRegistryCollection.Name)]
public class PressureTimeTests
{
    /// <summary>
    /// A limit of 20 starts at 61 - 20 = 41, so that the shared end at minute 61 is reached after
    /// exactly 20 minutes.
    /// </summary>
    [Theory]
    [InlineData(60, 1, "60:00")]
    [InlineData(20, 41, "20:00")]
    [InlineData(1, 60, "01:00")]
    public void An_attempt_starts_at_minute_61_minus_its_limit_and_shows_the_limit(float limit, float firstMinute, string shown)
    {
        var time = PressureTime.StartOf(limit);

        Assert.Equal(firstMinute, time.minutesUsed);
        Assert.Equal(shown, time.DisplayText);
    }

    /// <summary>
    /// The seconds borrow from the minutes: 61:00 - 41:15 is 19:45, and 61:00 - 59:59 is 01:01.
    /// </summary>
    [Theory]
    [InlineData(41, 15, "19:45")]
    [InlineData(41, 0, "20:00")]
    [InlineData(59, 59, "01:01")]
    [InlineData(60, 30, "00:30")]
    public void The_display_shows_minutes_and_seconds_left(float minutes, float seconds, string shown) =>
        Assert.Equal(shown, PressureTime.Format(minutes, seconds));

    /// <summary>
    /// Exactly one second is not enough. The extra 0.01 tips it over, 41:59 carries to 42:00, and
    /// the gathered time goes back to 0 without keeping the remainder.
    /// </summary>
    [Fact]
    public void A_second_counts_once_more_than_one_gathered_and_sixty_carry_into_a_minute()
    {
        var time = new PressureTime { minutesUsed = 41, secondsUsed = 59 };

        Assert.False(time.Advance(1f));
        Assert.True(time.Advance(0.01f));

        Assert.Equal((42f, 0f, 0f), (time.minutesUsed, time.secondsUsed, time.timer));
    }

    [Fact]
    public void The_plating_clock_set_for_sixty_minutes_shows_60_00()
    {
        using var boot = new BootWorld();
        using var scope = boot.World.MakeCurrent();
        var clock = new GameObject("Clock").AddComponent<ClockController>();

        clock.SetClockTime(60 - 1);

        Assert.Equal((1f, 59f), (clock.MinutesElapsed, clock.remainingTime));
        Assert.Equal("60:00", clock.DisplayText);
    }

    [Fact]
    public void The_plating_clock_runs_out_after_its_last_minute_and_drops_the_attempt_save()
    {
        using var game = new ChallengeWorld();
        game.Challenges.loadedChallenge = ChallengeWorld.Challenge("pt_clock", ChallengeType.PressureTest, minutes: 1);
        // 60:58 used leaves two seconds of the one-minute limit. It is saved before the clock
        // exists, and the first frame lets the clock start from it.
        game.Storage.SaveChallengeData("pt_clock", 60, 58, false);
        var clock = new GameObject("Clock").AddComponent<ClockController>();
        clock.timeUpDisplay = new GameObject("TimeUp");
        game.Frame();
        Assert.True(clock.isStart);
        Assert.Equal("00:02", clock.DisplayText);

        // The limit of 240 frames ends the loop even if time never runs out; the assertion after
        // it then fails.
        for (var frame = 0; frame < 60 * 4 && !clock.timedUp; frame++)
            game.Frame();

        Assert.True(clock.timedUp);
        Assert.True(clock.timeUpDisplay.ActiveSelf);
        Assert.False(game.Storage.DoesFileExist("pt_clock", ".dat"));
    }
}
