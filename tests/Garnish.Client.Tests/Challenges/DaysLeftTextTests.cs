/*
 * Checks the days-left text that a ChallengeItem shows, from the stored period end through the day
 * count to the localised line. Each case loads its own term table, because the wording depends on
 * both the count and the terms that the language has.
 */
using Garnish.Client.Challenges;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Challenges;

[Collection(ManagerRegistryCollection.Name)]
public class DaysLeftTextTests
{
    private const string WithSingular = """
        { "language": "English", "code": "en", "terms": { "CHALLENGE_DaysLeft": "{DAYS} days left", "CHALLENGE_DayLeft": "{DAYS} day left" } }
        """;
    private const string PluralOnly = """
        { "language": "English", "code": "en", "terms": { "CHALLENGE_DaysLeft": "{DAYS} days left" } }
        """;

    // 30 hours is the last day (the count never goes below one); a period already over shows it too.
    [Theory]
    [InlineData(30, WithSingular, "1 day left")]
    [InlineData(-5, WithSingular, "1 day left")]
    [InlineData(49, WithSingular, "2 days left")]
    [InlineData(30, PluralOnly, "1 days left")] // a language without the singular line keeps its own words, not a raw term
    public void The_list_item_counts_the_days_left_in_the_right_number(int hoursLeft, string terms, string shown)
    {
        using var game = new ChallengeWorld();
        var localisation = new Localisation();
        localisation.LoadTermTable("en", terms);
        // Must be in place before Initialize, which writes the text.
        game.World.SetService(localisation);
        var challenge = ChallengeWorld.Challenge("mb_days", ChallengeType.MysteryBox);
        // The period end is stored as text, so it is written with the manager's own formatter to
        // be readable again.
        challenge.ChallengeSchedule.periodEnd = ChallengeMono.PeriodEndText(game.Clock.Now.DateTime.AddHours(hoursLeft));
        var item = new GameObject("Item").AddComponent<ChallengeItem>();
        // The component is assigned by hand before Initialize, which fills it.
        item.daysText = new GameObject("DaysLeft").AddComponent<Text>();

        item.Initialize(challenge, "s1", false, null);

        Assert.Equal(shown, item.daysText.DisplayedText);
    }
}
