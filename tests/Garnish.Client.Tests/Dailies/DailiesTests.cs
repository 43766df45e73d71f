/*
 * Checks the daily reward rules: how a claim moves the shown week, when the popup is due, how
 * claim times are stored as text and what an ad result does to the reward. The constructor makes a
 * booted world current, adds a DailiesMono with a 28-day catalog and gives it a fixed server time.
 * Tests then either write a DailySaveData through Storage and ask the component, or call the
 * controller directly. Dispose leaves the world scope before it tears down the world that the
 * scope belongs to.
 */
using Garnish.Client.Analytics;
using Garnish.Client.Progression;
using Garnish.Client.Progression.Ads;
using Garnish.Client.Progression.Dailies;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Dailies;

[Collection(ManagerRegistryCollection.Name)]
public sealed class DailiesTests : IDisposable
{
    /// <summary>
    /// The server time that the visits are compared with. It has whole seconds, so the claim text,
    /// which stops at seconds, can give back an equal value.
    /// </summary>
    private static readonly DateTime Today = new(2026, 3, 14, 9, 30, 0);
    private readonly BootWorld _boot = new();
    private readonly WorldScope _scope;
    private readonly DailiesMono _dailies;

    public DailiesTests()
    {
        _scope = _boot.World.MakeCurrent();
        _dailies = new GameObject(nameof(DailiesMono)).AddComponent<DailiesMono>();
        // Index 0 holds day "1" and index 27 holds day "28", so an index is one less than the day
        // it stands for.
        _dailies.m_copiedDatabase = Enumerable.Range(1, 28).Select(d => new DailyRewardData { day = d.ToString(), key = "currency", value = "gold", quantity = 50 }).ToList();
        _dailies.ReceiveServerTime("", Today);
    }

    private DataStorage Storage => _boot.Registry.Get<DataStorage>()!;

    public void Dispose()
    {
        _scope.Dispose();
        _boot.Dispose();
    }

    /// <summary>
    /// The columns are the claimed index, week start and catalog length, then the expected index
    /// and start. Claiming 5 gives 6, still inside the week from 0. Claiming 6 gives 7, which is
    /// start + 7, so the start moves to 7. Claiming 27 of 28 reaches the catalog length and both
    /// values return to 0; 9 of 10 does the same although the week from 7 is not full.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 28, 1, 0)]
    [InlineData(5, 0, 28, 6, 0)]
    [InlineData(6, 0, 28, 7, 7)] // day 7 claimed: the next popup shows days 8 to 14
    [InlineData(13, 7, 28, 14, 14)]
    [InlineData(26, 21, 28, 27, 21)]
    [InlineData(27, 21, 28, 0, 0)] // the last catalog day: day 1 comes next
    [InlineData(9, 7, 10, 0, 0)] // a catalog that ends mid-week restarts too
    public void A_claim_moves_the_week_after_day_seven_and_restarts_after_the_last_day(int claimed, int start, int catalogDays, int nextClaimed, int nextStart)
    {
        var save = new DailySaveData { currDayReward = claimed, startPoint = start };
        DailiesController.Advance(save, catalogDays);
        Assert.Equal((nextClaimed, nextStart), (save.currDayReward, save.startPoint));
    }

    /// <summary>
    /// The time of day plays no part, even when the stored claim is later than the server time. The
    /// February row would fail if just the day of the month were compared. Text that cannot be read
    /// as a date counts as no claim.
    /// </summary>
    public static TheoryData<string?, bool> Visits => new()
    {
        { null, true }, // first launch, no save
        { "03/14/2026 00:00:01", false }, // same date, earlier time
        { "03/14/2026 23:59:59", false },
        { "02/14/2026 09:30:00", true }, // exactly one month earlier, same day of the month
        { "03/13/2026 23:59:59", true },
        { "", true },
        { "not a date", true },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void The_popup_is_due_once_per_server_date(string? lastClaim, bool due)
    {
        // The null row writes nothing, so CanShowDaily runs without a save file.
        if (lastClaim is not null)
            Storage.SaveFile(new DailySaveData { currDayReward = 1, lastClaim = lastClaim }, SaveNames.Dailies);
        Assert.Equal(due, _dailies.CanShowDaily());
    }

    [Fact]
    public void A_tutorial_session_never_offers_the_popup_and_the_cheat_always_does()
    {
        // A claim dated today makes the popup not due by itself, so the first assertion passes
        // through the cheat. The cheat stays on when the tutorial flag is set, which shows that
        // the tutorial wins.
        Storage.SaveFile(new DailySaveData { lastClaim = DailiesMono.ClaimText(Today) }, SaveNames.Dailies);
        _dailies.cheatDailies = true;
        Assert.True(_dailies.CanShowDaily());
        _dailies.isTutorialSession = true;
        Assert.False(_dailies.CanShowDaily());
    }

    [Fact]
    public void A_claim_time_survives_its_text_and_the_save_file()
    {
        Storage.SaveFile(new DailySaveData { currDayReward = 3, startPoint = 0, lastClaim = DailiesMono.ClaimText(Today) }, SaveNames.Dailies);
        var loaded = Storage.LoadFile<DailySaveData>(SaveNames.Dailies, true)!;
        Assert.Equal("03/14/2026 09:30:00", loaded.lastClaim);
        Assert.Equal(Today, DailiesMono.ClaimTime(loaded.lastClaim));
        Assert.Equal(3, loaded.currDayReward);
    }

    /// <summary>
    /// Index 28 is past the end: no reward, and WillReset is true. Index -1 has no reward either,
    /// but it does not count as a reset.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(27, "28")]
    [InlineData(28, null)]
    [InlineData(-1, null)]
    public void Days_outside_the_catalog_have_no_reward(int index, string? day)
    {
        Assert.Equal(day, _dailies.GetRewardForTheDay(index)?.day);
        Assert.Equal(index >= 28, _dailies.WillReset(index));
    }

    [Fact]
    public void A_server_time_failure_is_logged_and_leaves_the_date_unset()
    {
        // A second component is needed because the constructor has already given _dailies a server
        // date.
        var fresh = new GameObject("FreshDailies").AddComponent<DailiesMono>();
        fresh.ReceiveServerTime("getTime 503 for dailies test", default);
        Assert.False(fresh.DateRecieved);
        Assert.True(Log.Contains("Dailies: Cannot get server time: getTime 503 for dailies test"));
    }

    // The doubled event is sent with every ad result, before the result is looked at; only a watched ad
    // doubles the quantity and counts as completed.
    [Theory]
    [InlineData(AdsMono.Result.Finished, "17", 100)]
    [InlineData(AdsMono.Result.Skipped, "18", 50)]
    [InlineData(AdsMono.Result.Failed, "19", 50)]
    public void An_ad_result_reports_the_doubling_and_only_a_finished_ad_doubles_the_reward(AdsMono.Result result, string day, int quantity)
    {
        _boot.AddStarted<AnalyticsMono>();
        var controller = new GameObject("DailyRewardPopup").AddComponent<DailiesController>();
        controller.ads = new GameObject(nameof(AdsMono)).AddComponent<AdsMono>();
        controller.ads.AdLocation = AdsMono.AdPointLocation.Daily;
        // The controller gets its own reward of 50 gold, so a finished ad must leave 100 and the
        // other results 50. The day differs in each row, which keeps the log search below from
        // matching a line written by another row.
        controller.dataToClaim = new DailyRewardData { day = day, key = "currency", value = "gold", quantity = 50 };

        var handling = controller.HandleAdResult(result);
        // HandleAdResult is an enumerator and does nothing until it is advanced. The loop runs it
        // to its end at once, without engine frames between the steps.
        while (handling.MoveNext())
        {
        }

        Assert.Equal(quantity, controller.dataToClaim.quantity);
        Assert.True(Log.Contains($"[AnalyticsMono] dailyRewardDoubled -> FirebaseAnalyticsProvider | day {day} |"));
        Assert.Equal(result != AdsMono.Result.Finished, Log.Contains($"Dailies: Default case {result}"));
    }
}
