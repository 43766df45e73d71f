/*
 * Plays rewarded ads through AdsMono and HouseAdService in a small game world, with the test
 * acting as the viewer by calling Rewarded and Closed itself. The constructor brings the world to
 * the point where an ad is loaded, and each test goes on from there. Outcomes reported to the
 * callback gather in _results, so tests can check how many came as well as which. The offer tests
 * replace the random source with FixedRandom before they ask for a reward, which makes the draw
 * predictable.
 */
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Progression.Ads;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Ads;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because each test
/// makes its own world the current one.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class AdsTests : IDisposable
{
    private readonly BootWorld _boot = new();
    private readonly WorldScope _scope;
    private readonly AdsMono _ads;
    private readonly HouseAdService _service;
    private readonly List<AdsMono.Result> _results = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so world, components and collected results
    /// start fresh each time.
    /// </summary>
    public AdsTests()
    {
        _scope = _boot.World.MakeCurrent();
        // An empty stand-in for the ad screen: the test plays the viewer.
        _boot.World.Scenes.Register(HouseAdService.SceneName, _ => null);
        var host = new GameObject(nameof(AdsMono));
        _service = host.AddComponent<HouseAdService>();
        // A full fill rate and no loading time let the frames at the end of the constructor finish
        // a load, so tests can show an ad at once.
        _service.fillRate = 1;
        _service.loadSeconds = 0;
        _service.inventory = new List<HouseAd> { new(HouseAd.Kind.FoodPack, "burger_stack", "burger_stack", "Pantry/burger_stack", "MainMenu_001") };
        _ads = host.AddComponent<AdsMono>();
        Frames(3);
    }

    /// <summary>
    /// Undone in reverse order: the scope ends before the world it came from is disposed.
    /// </summary>
    public void Dispose()
    {
        _scope.Dispose();
        _boot.Dispose();
    }

    /// <summary>
    /// Replaces waiting: loads and cooldowns pass by running frames, not by sleeping.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            _boot.Frame();
    }

    public static TheoryData<string[], AdsMono.Result> Endings => new()
    {
        { new[] { "reward", "close" }, AdsMono.Result.Finished }, // watched to the end, then closed
        { new[] { "close" }, AdsMono.Result.Skipped },
        { new[] { "close", "reward" }, AdsMono.Result.Skipped }, // a late reward finds nobody waiting
    };

    /// <summary>
    /// Each case gives the viewer's steps and the single result they must lead to.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_shown_ad_reports_one_result(string[] viewer, AdsMono.Result expected)
    {
        Assert.True(_ads.IsAdAvailable());
        _ads.ShowRewardedVideo(_results.Add);
        Assert.NotNull(_service.Showing);
        foreach (var step in viewer)
        {
            if (step == "reward") _service.Rewarded();
            else _service.Closed();
        }
        // Comparing the whole list catches a second report as well as a wrong one, such as a skip
        // added when the viewer closes after the reward.
        Assert.Equal(new[] { expected }, _results);
        Frames(3);
        Assert.True(_ads.IsAdAvailable(), "the next ad loads after every outcome");
    }

    [Fact]
    public void Closing_starts_the_cooldown_that_frames_run_down()
    {
        _ads.ShowRewardedVideo(_results.Add);
        _service.Closed();
        Assert.False(_ads.IsRewardedVideoReady());
        // Turns the cooldown from seconds into frames at 60 a second; the two extra cover the
        // fraction cut off by the cast and the edge of the last frame. An interval of 30 would run
        // 1802 frames.
        Frames((int)(_ads.adIntervalTime * 60) + 2);
        Assert.True(_ads.IsRewardedVideoReady());
    }

    [Fact]
    public void An_unfilled_ad_is_a_load_failure_and_showing_it_reports_failed()
    {
        // The constructor has already loaded an ad at the full rate, so that one must be shown and
        // closed before the next load can meet the zero rate.
        _service.fillRate = 0;
        _ads.ShowRewardedVideo(_results.Add);
        _service.Closed();
        // Drops the result of the ad just used up, so the last assertion sees only the report of
        // the failed showing.
        _results.Clear();
        Frames(3);
        Assert.False(_ads.IsAdAvailable());
        Assert.True(Engine.Services.Logging.Log.Contains("Ad failed with error: " + HouseAdService.NoFill));
        // No frame runs between this call and the check, so the failure has to be reported during
        // the call itself.
        _ads.ShowRewardedVideo(_results.Add);
        Assert.Equal(new[] { AdsMono.Result.Failed }, _results);
    }

    [Fact]
    public void A_submission_offers_its_first_currency_that_is_not_experience_doubled()
    {
        var challenge = new ChallengeData();
        // The experience comes first to show that it is passed over, and the 99 gold comes last to
        // show that the search stops at the first match.
        challenge.participationSchedule.reward.AddRange(new[] { new Currency(CurrencyType.exp, 50), new Currency(CurrencyType.gold, 20), new Currency(CurrencyType.gold, 99) });
        // A draw of 70 lands on the currency side; items are offered below 50.
        _ads.random = new FixedRandom(70);
        _ads.PlayAdAfterSubmit(challenge);
        // The doubling is carried by the multiplier of 2, while the value stays at the original
        // 20.
        Assert.Equal((AdRewardType.Currency, "gold", 20, 2), (_ads.adReward!.adRewardType, _ads.adReward.key, _ads.adReward.value, _ads.adReward.multiplier));
        Assert.True(_ads.AdAfterSubmit);
        Assert.Equal(AdsMono.AdPointLocation.AfterSubmit, _ads.AdLocation);
    }

    [Fact]
    public void A_submission_offers_one_of_the_plating_items_its_filters_select_the_last_one_too()
    {
        var catalog = _boot.AddStarted<Client.Plating.FoodPlatingMono>();
        catalog.m_copiedDatabase =
        [
            Garnish.Client.Tests.Plating.PlatingWorld.Record("""{ "id": "soup", "type": "mains", "cuisine": "french" }"""),
            Garnish.Client.Tests.Plating.PlatingWorld.Record("""{ "id": "steak", "type": "mains", "cuisine": "american" }"""),
            Garnish.Client.Tests.Plating.PlatingWorld.Record("""{ "id": "fries", "type": "sides", "cuisine": "american" }"""),
            Garnish.Client.Tests.Plating.PlatingWorld.Record("""{ "id": "salad", "type": "sides", "cuisine": "french" }"""),
        ];
        // The first filter leaves only the steak, as the soup is French; the second names no
        // cuisine and takes both sides. That leaves steak, fries and salad, with the salad last.
        _ads.itemFilters =
        [
            new PinRequirements { requiredItems = new RequirementDetails { types = [FoodItemType.main], requirements = [new FilterGroups("cuisine", ["american"])] } },
            new PinRequirements { requiredItems = new RequirementDetails { types = [FoodItemType.side] } },
        ];
        var challenge = new ChallengeData();
        challenge.participationSchedule.reward.Add(new Currency(CurrencyType.gold, 20));

        // The offer is an item (below 50); the pick is the highest index the draw allows: the last candidate.
        _ads.random = new FixedRandom(10, pick: int.MaxValue);
        _ads.PlayAdAfterSubmit(challenge);

        Assert.Equal((AdRewardType.Item, "salad"), (_ads.adReward!.adRewardType, _ads.adReward.key));
        Assert.InRange(_ads.adReward.value, 1, 4);
    }

    [Theory]
    [InlineData(new[] { "a" }, "a")] // one candidate is drawn
    [InlineData(new[] { "a", "b", "c" }, "c")] // the last of several can be drawn too
    public void Item_offers_draw_from_every_candidate(string[] candidates, string expected)
    {
        // Each draw becomes the highest its bounds allow: index 0 for one candidate and 2 for
        // three. An upper bound that is one too low would give "b" in the second case.
        _ads.random = new FixedRandom(int.MaxValue);
        var reward = _ads.PreGenerateItemReward(candidates)!;
        Assert.Equal(expected, reward.key);
        Assert.InRange(reward.value, 1, 4);
    }

    /// <summary>
    /// Always draws the highest value below the bound, or <paramref name="value"/> when that is lower; with
    /// <paramref name="pick"/>, draws after the first use that instead.
    /// </summary>
    private sealed class FixedRandom(int value, int? pick = null) : Random
    {
        /// <summary>
        /// Tells the first draw, which uses the value, from later ones, which use the pick if there
        /// is one.
        /// </summary>
        private int _draws;

        /// <summary>
        /// The upper bound is exclusive, hence the minus one: a value of 70 gives 70 for bounds 0
        /// and 100, but 2 for 0 and 3. Equal bounds make Math.Clamp throw, so drawing from an empty
        /// range fails the test. Only this overload is fixed; draws through other methods of Random
        /// are not.
        /// </summary>
        public override int Next(int minValue, int maxValue) => Math.Clamp(_draws++ > 0 && pick is { } p ? p : value, minValue, maxValue - 1);
    }
}
