/*
 * Exercises the rules that ChallengeMono keeps apart from any list or scene: counting days,
 * charging for an attempt, recording weekly days and finding plates and pins. Each test boots its
 * own ChallengeWorld, puts a challenge or a weekly run into the manager, calls one operation and
 * reads back the wallet, analytics, profile or return value. Storage matters to the results, since
 * a saved attempt decides whether an entry is charged.
 */
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Challenges;

[Collection(ManagerRegistryCollection.Name)]
public class ChallengeMonoTests
{
    /// <summary>
    /// The end goes through text and back, as PeriodEndText writes what GetRemainingDays reads.
    /// Whole days are cut, not rounded: 6 days and 23 hours give 6. An end 5 hours ago would be
    /// below one and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(30, "1")]
    [InlineData(49, "2")]
    [InlineData(-5, "1")]
    [InlineData(24 * 6 + 23, "6")]
    public void Remaining_days_are_whole_days_left_and_never_below_one(double hoursAhead, string expected)
    {
        using var game = new ChallengeWorld();
        var end = ChallengeMono.PeriodEndText(game.Clock.Now.DateTime.AddHours(hoursAhead));

        Assert.Equal(expected, ChallengeMono.GetRemainingDays(end));
    }

    /// <summary>
    /// Text that cannot be parsed does not throw; it gives the same "1" as a period that is already
    /// over.
    /// </summary>
    [Fact]
    public void An_unreadable_period_end_counts_as_long_past()
    {
        using var game = new ChallengeWorld();

        Assert.Equal("1", ChallengeMono.GetRemainingDays("not a date"));
    }

    /// <summary>
    /// The wallet starts with 300 gold, so a charge of 40 leaves 260. The attempt's save is looked
    /// up by challenge ID, and its finished flag decides between resuming and paying again.
    /// </summary>
    [Theory]
    [InlineData(false, false, 40, 260)] // nothing saved: a new entry is charged
    [InlineData(true, false, 40, 300)]  // an unfinished attempt resumes for free
    [InlineData(true, true, 40, 260)]   // a finished attempt costs a new entry
    [InlineData(false, false, 301, 300)] // more than the balance: refused, nothing taken
    public void Consuming_the_cost_charges_only_a_new_attempt(bool saved, bool finished, int cost, int balanceAfter)
    {
        using var game = new ChallengeWorld();
        var challenge = ChallengeWorld.Challenge("pt_test", ChallengeType.PressureTest, cost);
        game.Challenges.loadedChallenge = challenge;
        if (saved)
            game.Storage.SaveChallengeData(challenge.ID, 45, 10, finished);

        game.Challenges.ConsumeCost();

        Assert.Equal(balanceAfter, game.Player.RetrieveCurrency(CurrencyType.gold));
        var started = game.Analytics.Events.Where(e => e.Name == ChallengeMono.StartedEvent).ToList();
        // An untouched balance covers both the free resume and the refusal. Neither counts as a
        // start, so no event may be sent.
        if (balanceAfter == 300)
        {
            Assert.Empty(started);
            return;
        }
        var (_, parameters) = Assert.Single(started);
        Assert.Equal("pt_test", parameters["challenge"]);
        Assert.Equal("PressureTest", parameters["type"]);
        Assert.True(parameters.ContainsKey("pspA"));
        Assert.Equal(1, game.Analytics.Properties["challengesStarted"]);
        Assert.Equal(1, game.Analytics.Properties["pressureChallengesStarted"]);
    }

    /// <summary>
    /// Only the dates count, not the hours between them: 23:50 to 00:10 is 20 minutes but gives day
    /// 1, while 09:00 to 22:00 on one date gives day 0.
    /// </summary>
    [Theory]
    [InlineData("2025-01-30T09:00:00", "2025-02-02T18:30:00", 3)]
    [InlineData("2025-01-30T23:50:00", "2025-01-31T00:10:00", 1)]
    [InlineData("2025-01-30T09:00:00", "2025-01-30T22:00:00", 0)]
    public void A_weekly_day_is_counted_in_calendar_days_from_the_menus_start(string start, string completed, int day)
    {
        using var game = new ChallengeWorld();
        // The menu must be loaded first, because its start date is what the day is counted from.
        // Parsing with the invariant culture keeps the test independent of the machine's settings.
        game.Challenges.LoadWeekly(new ChallengeSchedInfo { id = "week_1", challengeId = "weekly_menu", startDT = DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture) });
        var profile = new SavedProfile("chef");

        var recorded = game.Challenges.RecordWeeklyDay(profile, DateTime.Parse(completed, System.Globalization.CultureInfo.InvariantCulture));
        // Recording the same day again must not add a second entry to completedWeekly.
        game.Challenges.RecordWeeklyDay(profile, DateTime.Parse(completed, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(day, recorded);
        Assert.Equal([day], profile.completedWeekly);
    }

    /// <summary>
    /// With a weeklyCount of 5 the days run from 0 to 4. The first call goes from 3 to 4; the
    /// second passes the end, returns to 0, switches the simulation off and empties the saved days.
    /// </summary>
    [Fact]
    public void The_simulated_week_wraps_after_its_last_day_and_clears_the_completed_days()
    {
        using var game = new ChallengeWorld();
        var profile = new SavedProfile("chef") { completedWeekly = [0, 1, 2] };
        game.Storage.SaveProfile(profile);
        game.Challenges.weeklyCount = 5;
        game.Challenges.isCheatWeekly = true;
        game.Challenges.cheatDay = 3;

        game.Challenges.NextWeekItem();
        Assert.Equal(4, game.Challenges.cheatDay);
        game.Challenges.NextWeekItem();

        Assert.Equal(0, game.Challenges.cheatDay);
        Assert.False(game.Challenges.isCheatWeekly);
        Assert.Empty(game.Storage.GetSavedProfile()!.completedWeekly);
    }

    /// <summary>
    /// Lookups compare the request order numbers and ignore list positions: plate 1 is found at
    /// index 0, ahead of a later plate with the same number. Numbers that match nothing, including
    /// -1, give null, and the total still counts the duplicate.
    /// </summary>
    [Fact]
    public void Plates_and_pins_are_found_by_their_order_numbers_and_the_first_of_two_wins()
    {
        using var game = new ChallengeWorld();
        var challenge = ChallengeWorld.Challenge("mb_test", ChallengeType.MysteryBox);
        challenge.challengeDetails.noOfPlates =
        [
            new PlateRequirements { plateRequestOrder = 1, plateTemplate = "second", noOfPinsPerPlate = [new PinRequirements { pinRequestOrder = 2, toppingsCount = 7 }] },
            new PlateRequirements { plateRequestOrder = 0, plateTemplate = "first" },
            new PlateRequirements { plateRequestOrder = 1, plateTemplate = "duplicate" },
        ];
        game.Challenges.loadedChallenge = challenge;

        Assert.Equal("second", game.Challenges.GetAllowedPlate(1)?.plateTemplate);
        Assert.Equal(7, game.Challenges.GetPinPreset(1, 2)?.toppingsCount);
        Assert.Null(game.Challenges.GetPinPreset(1, 0));
        Assert.Null(game.Challenges.GetPinPreset(0, -1));
        Assert.Null(game.Challenges.GetAllowedPlate(5));
        Assert.Equal(3, game.Challenges.GetTotalPlates());
    }
}
