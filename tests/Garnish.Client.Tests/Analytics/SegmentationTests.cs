/*
 * Checks the player segmentation record: how its groups are written into event parameters, how
 * values are updated and counted, and how the record survives a save and a new run. Most tests
 * call Initialize first, since it loads or creates the record and counts a session, then change
 * values through AnalyticsConditions. They verify the outcome by reading properties back, by
 * formatting the groups with PlayerSegDelimited, or by reading the service logs. Initialize itself
 * sends events, so tests that read those logs filter for the lines they caused.
 */
using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Analytics;

[Collection(ManagerRegistryCollection.Name)]
public sealed class SegmentationTests
{
    /// <summary>
    /// The expected group names in their expected order; tests compare them as a sequence, so
    /// changing the order of the groups in the record fails them.
    /// </summary>
    private static readonly string[] Groups = ["pspA", "pspB", "pspC", "pspD", "pspE", "pspF", "pspG", "pspH", "pspI", "pspJ"];

    [Fact]
    public void The_ten_groups_are_appended_after_the_event_parameters_as_name_value_items()
    {
        using var game = new AnalyticsWorld();
        game.Run(game.Conditions.Initialize);
        var param = new Dictionary<string, object> { ["challenge"] = "c1", ["type"] = "MysteryBox" };

        game.Conditions.PlayerSegDelimited(ref param);

        // The dictionary passed by ref keeps its own entries first, and the ten groups follow in
        // order.
        Assert.Equal(["challenge", "type", .. Groups], param.Keys);
        // Each group is one string of name=value items, each closed by a semicolon, including the
        // last.
        Assert.Equal("votes=0;mysteryVotes=0;pressureVotes=0;totalShares=0;totalInvites=0;", param["pspC"]);
        Assert.Equal("purchaseCount=0;purchaseAmount=0;adsCompleted=0;", param["pspB"]);
        // On a new record one call of Initialize already counts a session, so sessions reads 1
        // rather than 0.
        Assert.Matches("^lifetimeGold=0;lifetimeGoldSpend=0;sessions=1;activeDays=0;$", (string)param["pspG"]);
        // Play time depends on the clock, so only its form is checked: whole digits without a
        // decimal part.
        Assert.Matches("^playTime=[0-9]+;$", (string)param["pspJ"]);
    }

    [Fact]
    public void Numbers_are_written_in_the_invariant_culture_whatever_the_device_culture()
    {
        using var game = new AnalyticsWorld();
        var culture = CultureInfo.CurrentCulture;
        // French writes 4.25 with a decimal comma, so formatting by the current culture would give
        // 4,25 and fail the check below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            game.Run(() =>
            {
                game.Conditions.Initialize();
                game.Conditions.UpdatePropertyValues("averageStars", 4.25f);
            });
            var param = new Dictionary<string, object>();
            game.Conditions.PlayerSegDelimited(ref param);
            Assert.StartsWith("averageStars=4.25;", (string)param["pspD"]);
        }
        finally
        {
            // The culture belongs to the thread, which the test runner may reuse, so it is
            // restored even when an assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("pspB")]
    [InlineData("pspA,pspJ")]
    public void Missing_groups_are_left_out_and_an_absent_record_adds_nothing(string missingGroups)
    {
        // RemoveEmptyEntries turns the empty case into no missing groups; without it the split
        // would yield one group with an empty name.
        var missing = missingGroups.Split(',', StringSplitOptions.RemoveEmptyEntries);
        using var game = new AnalyticsWorld();
        game.Run(game.Conditions.Initialize);
        foreach (var group in missing)
            game.Conditions.playerSegProp!.propertyValues!.Remove(group);
        var param = new Dictionary<string, object>();

        game.Conditions.PlayerSegDelimited(ref param);

        // Except keeps the order of Groups, so this checks that the remaining groups hold their
        // relative order. With pspA and pspJ missing, pspB to pspI are expected.
        Assert.Equal(Groups.Except(missing), param.Keys);
        Assert.All(param.Values, text => Assert.EndsWith(";", (string)text));

        // With no record at all the call must not throw, and it leaves the caller's dictionary as
        // it was.
        game.Conditions.playerSegProp = null;
        var untouched = new Dictionary<string, object> { ["a"] = 1 };
        game.Conditions.PlayerSegDelimited(ref untouched);
        Assert.Equal(["a"], untouched.Keys);
    }

    [Fact]
    public void Updates_never_create_keys_and_increments_add_to_int_values()
    {
        using var game = new AnalyticsWorld();
        game.Run(() =>
        {
            game.Conditions.Initialize();
            game.Conditions.IncrementPropertyValues("votes", 3);
            game.Conditions.IncrementPropertyValues("votes", 2);
            // An unknown name is ignored: reading it gives 0, and no group gains the key, so a
            // mistyped name cannot add a new item to the event text.
            game.Conditions.IncrementPropertyValues("noSuchProperty", 4);
            game.Conditions.UpdatePropertyValues("alsoMissing", "x");
        });

        Assert.Equal(5, game.Conditions.RetrievePropertyValues("votes"));
        Assert.Equal(0, game.Conditions.RetrievePropertyValues("noSuchProperty"));
        Assert.DoesNotContain(game.Conditions.playerSegProp!.propertyValues!.Values, group => group.ContainsKey("noSuchProperty") || group.ContainsKey("alsoMissing"));

        // Session values are kept apart from the saved groups but add up in the same way: 40 + 2 =
        // 42. An unknown session key reads as null, where an unknown property reads as 0, and the
        // refused update is logged.
        game.Conditions.IncrementSessionValues("goldGained", 40);
        game.Conditions.IncrementSessionValues("goldGained", 2);
        game.Conditions.UpdateSessionValues("notASessionKey", 1);
        Assert.Equal(42, game.Conditions.RetrieveSessionValues("goldGained"));
        Assert.Null(game.Conditions.RetrieveSessionValues("notASessionKey"));
        Assert.True(Log.Contains("PlayerSegmentationProperty Key [notASessionKey] does not exist"));
    }

    [Fact]
    public void A_first_launch_is_a_fresh_install_and_a_later_one_counts_seconds_and_sessions()
    {
        using var game = new AnalyticsWorld();
        game.Run(game.Conditions.Initialize);

        // With no saved quit time to measure from, the value is the FreshInstall marker instead of
        // a time span, and the design event names the start as fresh.
        Assert.Equal(AnalyticsConditions.FreshInstall, game.Conditions.RetrieveSessionValues("secondsSinceLastSession"));
        Assert.Contains("sessionStart", game.InAppEvents());
        Assert.Contains("userInfo", game.InAppEvents());
        Assert.Contains(game.Calls(AnalyticsServiceLog.GameAnalytics, "design"), line => (string?)line["eventId"] == "Session:Start:Fresh");

        // Running Initialize again on the same object counts another session, taking the total
        // from 1 to 2.
        game.Run(game.Conditions.Initialize);
        Assert.Equal(2, game.Conditions.RetrievePropertyValues("sessions"));

        // The next run of the game reads the saved record and the saved quit time.
        var storage = game.Boot.Registry.Get<DataStorage>()!;
        game.Run(() => storage.SaveFile(game.Boot.Registry.gameStarted.AddSeconds(-75), SaveNames.SecondsSinceLastSession));
        // A second instance over the same storage plays the part of a restarted game. It shares no
        // memory with the first, so a session count of 3 can only come from the saved record
        // holding 2.
        var nextRun = new AnalyticsConditions(storage);
        game.Run(nextRun.Initialize);

        Assert.Equal("15", nextRun.RetrieveSessionValues("secondsSinceLastSession"));
        Assert.Equal(3, nextRun.RetrievePropertyValues("sessions"));
    }

    [Fact]
    public void The_saved_record_reads_back_with_its_groups_values_and_order()
    {
        using var game = new AnalyticsWorld();
        var storage = game.Boot.Registry.Get<DataStorage>()!;
        var record = PlayerSegmentationProperties.Create("user-7", "EUR", 12);
        record.UpdatePropertyValues("averageStars", 3.5f);
        record.UpdatePropertyValues("votes", 9);

        game.Run(() => storage.SavePSP(record, SaveNames.PlayerSegmentationProperties));
        var loaded = storage.LoadPSP(SaveNames.PlayerSegmentationProperties)!;

        // Sequence comparison covers the order as well as the presence of the groups, and the next
        // line does the same for the items inside one group. The order matters because it decides
        // the event text.
        Assert.Equal(Groups, loaded.propertyValues!.Keys);
        Assert.Equal(record.propertyValues!["pspB"].Keys, loaded.propertyValues["pspB"].Keys);
        Assert.Equal("EUR", loaded.RetrievePropertyValues("purchaseCurrency"));
        // The values are held as objects, so number types have to survive the round trip too: a
        // float is expected back as a float and the counts as ints.
        Assert.Equal(3.5f, loaded.RetrievePropertyValues("averageStars"));
        Assert.Equal(9, loaded.RetrievePropertyValues("votes"));
        Assert.Equal(12, loaded.RetrievePropertyValues("playerLevel"));
        Assert.Equal("user-7", loaded.RetrievePropertyValues("tressikId"));
    }

    /// <summary>
    /// The rows sit on both sides of two limits: 10 has a milestone and 11 has none, and likewise
    /// 60 and 61. A count without a milestone still produces an event ahead of challengeSubmitted.
    /// </summary>
    [Theory]
    [InlineData(2, "challenge_complete_2")]
    [InlineData(10, "challenge_complete_10")]
    [InlineData(11, "")]
    [InlineData(60, "challenge_complete_60")]
    [InlineData(61, "")]
    public void A_submitted_challenge_sends_the_meal_milestone_and_counts_by_type(int meals, string milestone)
    {
        using var game = new AnalyticsWorld();
        var challenge = new ChallengeData { m_challengeId = "soup", m_challengeType = ChallengeType.PressureTest };
        game.Run(() =>
        {
            game.Conditions.Initialize();
            game.Conditions.ChallengeSubmitted(meals, challenge);
        });

        var events = game.InAppEvents();
        // Initialize has already sent sessionStart and userInfo, so only the last two events
        // belong to the submission; the milestone comes before challengeSubmitted.
        Assert.Equal([milestone, "challengeSubmitted"], events.Skip(events.Count - 2));
        // The total is set to the meal count passed in, so one submission can make it 60, while
        // the counter for the challenge type grows by one per submission.
        Assert.Equal(meals, game.Conditions.RetrievePropertyValues("challengesSubmitted"));
        Assert.Equal(1, game.Conditions.RetrievePropertyValues("pressureChallengesSubmitted"));
        Assert.Equal(0, game.Conditions.RetrievePropertyValues("mysteryChallengesSubmitted"));
    }

    [Fact]
    public void Invites_send_the_first_five_milestones_then_an_empty_name_and_keep_the_total()
    {
        using var game = new AnalyticsWorld();
        game.Run(() =>
        {
            game.Conditions.Initialize();
            // One invite more than there are milestones: the first five send invite_friend_1 to
            // invite_friend_5, and the sixth sends an event with an empty name while still raising
            // the total.
            for (var i = 0; i < 6; i++)
                game.Conditions.FriendInvite("mail");
        });

        var milestones = game.InAppEvents().Where(name => name.StartsWith("invite_friend_") || name == "").ToList();
        Assert.Equal(["invite_friend_1", "invite_friend_2", "invite_friend_3", "invite_friend_4", "invite_friend_5", ""], milestones);
        Assert.Equal(6, game.Conditions.RetrievePropertyValues("totalInvites"));
        // The total is kept in two places, the segmentation record and a save of its own, and the
        // two must agree.
        Assert.Equal(6, game.Boot.Registry.Get<DataStorage>()!.LoadFile<int>(SaveNames.TotalInvites, true));
        // Each design event carries the running total as its value, so the last one reads 6, not
        // 1.
        var design = game.Calls(AnalyticsServiceLog.GameAnalytics, "design").Last(line => ((string)line["eventId"]!).StartsWith("Invite:"));
        Assert.Equal(6, (double)design["value"]!);
    }

    [Fact]
    public void The_rating_prompt_counts_in_the_ad_impression_record()
    {
        using var game = new AnalyticsWorld();
        game.Run(() =>
        {
            game.Conditions.Initialize();
            game.Conditions.IncImpressionCount();
            game.Conditions.IncImpressionCount();
            // Rating counts as an impression itself: two calls before it plus this one make 3. The
            // design event reports that count, not the 12.5 passed in.
            game.Conditions.RateGame("stars", 12.5);
        });

        Assert.Equal(3, game.Conditions.ImpressionCount);
        var rate = game.Calls(AnalyticsServiceLog.GameAnalytics, "design").Single(line => (string?)line["eventId"] == "Rate:stars");
        Assert.Equal(3, (double)rate["value"]!);
    }

    [Fact]
    public void A_wallet_change_reaches_the_dispatcher_with_groups_and_the_game_analytics_resource_log()
    {
        using var game = new AnalyticsWorld();
        game.Run(game.Conditions.Initialize);
        // Wallet code reaches segmentation only through this interface, and the service behind it
        // must be the same object, or its increments would go to another record.
        var wallet = game.World.GetService<ICurrencyAnalytics>();
        Assert.Same(game.Conditions, wallet);

        var param = new Dictionary<string, object> { ["currencyType"] = "gold", ["amount"] = 30 };
        game.Run(() =>
        {
            // The increment comes before the groups are formatted, so the event already shows the
            // new total; the other way round it would report lifetimeGold as it stood before the
            // gain.
            wallet!.IncrementPropertyValues("lifetimeGold", 30);
            wallet.PlayerSegDelimited(ref param);
            wallet.LogEvent("currencyGained", param);
            wallet.LogResourceEvent(GameAnalytics.SourceFlow, "gold", 30, "reward", "DailyReward");
        });

        Assert.Contains("lifetimeGold=30;", (string)param["pspG"]);
        Assert.True(Log.Contains("[AnalyticsMono] currencyGained -> AdjustAnalyticsProvider"));
        var resource = Assert.Single(game.Calls(AnalyticsServiceLog.GameAnalytics, "resource"));
        Assert.Equal("Source", (string?)resource["flowType"]);
        Assert.Equal("DailyReward", (string?)resource["itemId"]);
    }

    /// <summary>
    /// The rows check that float prices add up to clean cents: 0.99 + 4.99 must read 5.98 and three
    /// times 0.29 must read 0.87, without a tail of binary rounding.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.99f }, "0.99")]
    [InlineData(new[] { 0.99f, 4.99f }, "5.98")]
    [InlineData(new[] { 0.29f, 0.29f, 0.29f }, "0.87")]
    public void Store_purchases_add_their_money_to_purchase_amount_and_reach_the_revenue_attribution_log(float[] prices, string amount)
    {
        using var game = new AnalyticsWorld(root =>
        {
            root.AddComponent<RevenueAttributionService>();
            root.AddComponent<RevenueAttributionService>();
            root.AddComponent<AdjustAnalyticsProvider>().purchaseEventToken = "p4ch9x";
        });
        // The purchase provider refuses purchases until its start delay has passed; the extra half
        // second leaves room for whole frames.
        game.FramesFor(AdjustAnalyticsProvider.StartDelaySeconds + 0.5f);
        var wallet = game.World.GetService<ICurrencyAnalytics>()!;

        game.Run(() =>
        {
            // The record has to exist before the increments, because they only add to keys that
            // are already there.
            game.Conditions.Initialize();
            foreach (var price in prices)
            {
                // One purchase takes three steps: the count, the amount and the report. The first
                // two feed the pspB text and the last one the revenue log, so both results are
                // checked below.
                wallet.IncrementPropertyValues("purchaseCount", 1);
                wallet.IncrementPropertyValues("purchaseAmount", price);
                wallet.LogPurchase("realPurchaseSuccess", new Dictionary<string, object> { ["type"] = "garnish.diamonds_pinch", ["currencyCode"] = "USD", ["price"] = price });
            }
        });

        var param = new Dictionary<string, object>();
        game.Conditions.PlayerSegDelimited(ref param);
        Assert.Equal($"purchaseCount={prices.Length};purchaseAmount={amount};adsCompleted=0;", param["pspB"]);
        var revenue = game.Calls(AnalyticsServiceLog.RevenueAttribution, "revenue");
        // Reported at the store's price to the cent, not the float's widened value (0.99 -> 0.9900000095...).
        Assert.Equal(prices.Select(p => Math.Round((double)p, 2)), revenue.Select(line => (double)line["revenue"]!));
        Assert.All(revenue, line => Assert.Equal("USD", (string?)line["currency"]));
    }
}
