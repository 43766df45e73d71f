using Garnish.Client.Analytics;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Plating;
using Garnish.Client.Progression.Dailies;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Progression.Ads;

/// <summary>
/// Keeps one rewarded ad loaded, says whether it is available, shows it and reports how it ended to whoever
/// asked; makes the ad point offers at start-up and after a submitted challenge.
/// </summary>
public sealed class AdsMono : MonoManager<AdsMono>
{
    public enum Result
    {
        Finished = 0,
        Skipped = 1,
        Failed = 2,
    }

    /// <summary>Where an offer is made; the names go out with ad analytics.</summary>
    public enum AdPointLocation
    {
        None = 0,
        AppStart = 1,
        AfterSubmit = 2,
        Daily = 3,
    }

    public const string SceneName = nameof(ScenesList.AdPoints);
    public const string AdVersion = "5.0.1";
    public const string IntervalPreference = "AdInterval";
    public const string ImpressionKind = "impression";
    public const string ConversionKind = "conversion";
    public const int AppStartDiamonds = 5;

    public AdPointLocation adLocation;
    public bool testMode = true;
    public bool adPlayedAtStart;
    public bool adAfterSubmit;
    public static int currencyMultiplier = 2;
    public float adIntervalTime = 5;
    public string androidAdUnitID = "house-rewarded-android";
    public string iOSAdUnitID = "house-rewarded-ios";
    public Action<Result>? onRewardedVideoDone;
    public float adInterval;
    public int impressionCount;
    public AdReward? adReward;
    public HouseAdService? rewardedAd;
    public string adUnitId = "";
    public Random random = new();

    /// <summary>The filters that select the plating items an after-submit offer may give, in order.</summary>
    public List<PinRequirements> itemFilters = new();

    public AdPointLocation AdLocation { get => adLocation; set => adLocation = value; }
    public bool AdAfterSubmit { get => adAfterSubmit; set => adAfterSubmit = value; }
    public int ImpressionCount => impressionCount;

    /// <summary>The segmentation manager that counts impressions and sends the ad events, when it runs.</summary>
    public static AnalyticsConditions? Segmentation =>
        AnalyticsMono.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<AnalyticsConditions>();

    protected override void Start()
    {
        base.Start();
        adUnitId = androidAdUnitID;
        rewardedAd ??= GetComponent<HouseAdService>() ?? GameObject.AddComponent<HouseAdService>();
        rewardedAd.OnAdLoaded += HandleAdLoaded;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleAdClosed;
        rewardedAd.OnAdFailedToLoad += HandleAdFailedToLoad;
        rewardedAd.OnAdFailedToShow += HandleAdFailedToShow;
        rewardedAd.Initialize(() => Log.Info("Initializing rewarded ads with: " + adUnitId));
        LoadAd();
    }

    protected override void Update() => adInterval -= World.Time.DeltaTime;

    protected override void OnApplicationQuit()
    {
        World.GetService<Preferences>()?.SetFloat(IntervalPreference, adInterval);
        adPlayedAtStart = false;
        base.OnApplicationQuit();
    }

    public void LoadAd() => rewardedAd?.Load();

    public bool IsAdAvailable()
    {
        var available = rewardedAd is { IsLoaded: true };
        Log.Info("Ad is available: " + available);
        return available;
    }

    public bool IsRewardedVideoReady()
    {
        if (adInterval > 0)
        {
            Log.Info("Ad interval not ready");
            return false;
        }
        return true;
    }

    /// <summary>Shows the loaded ad; <paramref name="onDone"/> hears how it ended.</summary>
    public void ShowRewardedVideo(Action<Result> onDone)
    {
        onRewardedVideoDone = onDone;
        if (rewardedAd is null)
            HandleAdFailedToShow("No ad service");
        else
            rewardedAd.Show();
    }

    public void SetInterval()
    {
        adInterval = adIntervalTime;
        World.GetService<Preferences>()?.SetFloat(IntervalPreference, adInterval);
    }

    public void ResetInterval() => adInterval = 0;

    /// <summary>
    /// The app-start offer: once per run, outside the cooldown, with an ad loaded, and not while the daily
    /// reward is due (its popup takes the start; the challenge list tries this offer when no daily is due).
    /// </summary>
    public void PlayAdAtStart()
    {
        if (adPlayedAtStart || adInterval > 0 || rewardedAd is not { IsLoaded: true })
            return;
        if (ManagerCollections.Instance is not { PreInitIsDone: true })
            return;
        var dailies = DailiesMono.IsBeingDestroyed() ? null : World.FindObjectOfType<DailiesMono>();
        if (dailies is null || !dailies.DateRecieved || dailies.isTutorialSession || dailies.CanShowDaily())
            return;
        OpenAppStartOffer();
    }

    /// <summary>The app-start offer without its conditions, for the debug menu.</summary>
    public void PlayAdDebug() => OpenAppStartOffer();

    private void OpenAppStartOffer()
    {
        adLocation = AdPointLocation.AppStart;
        adReward = GenerateCurrencyReward(CurrencyType.diamond, AppStartDiamonds);
        adReward.multiplier = 1;
        SceneMono.Manager?.OpenScene(ScenesList.AdPoints, false, false, false);
        adPlayedAtStart = true;
        SetInterval();
    }

    /// <summary>
    /// After a submitted challenge: half the time a few food items, else the challenge's first participation
    /// currency other than experience, doubled.
    /// </summary>
    public void PlayAdAfterSubmit(ChallengeData cd)
    {
        if (rewardedAd is not { IsLoaded: true })
            return;
        adLocation = AdPointLocation.AfterSubmit;
        adAfterSubmit = true;
        adReward = random.Next(0, 100) < 50 ? PreGenerateItemReward(ItemCandidates()) : null;
        // Without a plating item to offer, the currency offer stands in.
        if (adReward is null && cd.ParticipationReward.FirstOrDefault(r => r.type != CurrencyType.exp) is { } first)
            adReward = GenerateCurrencyReward(first.type, cd.ParticipationReward.First(r => r.type == first.type).value);
        SceneMono.Manager?.OpenScene(ScenesList.AdPoints, false, false, false);
    }

    public AdReward GenerateCurrencyReward(CurrencyType ct, int value) =>
        new() { adRewardType = AdRewardType.Currency, key = ct.ToString(), value = value, multiplier = currencyMultiplier };

    /// <summary>The plating items each of <see cref="itemFilters"/> selects, in filter order.</summary>
    public List<string> ItemCandidates()
    {
        if (FoodPlatingMono.IsBeingDestroyed() || World.FindObjectOfType<FoodPlatingMono>() is not { } catalog)
            return new List<string>();
        return itemFilters.SelectMany(filter => catalog.RetrieveFoodDataWithFilters(filter)).Select(record => record.ID).ToList();
    }

    /// <summary>One of the candidates, every one as likely as the others, 1 to 4 of it.</summary>
    public AdReward? PreGenerateItemReward(IReadOnlyList<string> possibleRewards)
    {
        if (possibleRewards.Count == 0)
            return null;
        var index = random.Next(0, possibleRewards.Count);
        return new AdReward { adRewardType = AdRewardType.Item, key = possibleRewards[index], value = random.Next(1, 5), multiplier = 1 };
    }

    /// <summary>A random gold-priced shop item, 1 to 4 of it; null without a shop.</summary>
    public AdReward? GenerateItemReward()
    {
        if (FoodShopMono.IsBeingDestroyed() || World.FindObjectOfType<FoodShopMono>() is not { } shop)
            return null;
        return PreGenerateItemReward(shop.RetriveShopItemsOfCostType(CurrencyType.gold).Select(r => r.itemId).ToList());
    }

    public AdRewardType RandomizeRewardType() => random.Next(0, 100) < 50 ? AdRewardType.Item : AdRewardType.Currency;

    private void HandleAdLoaded() => PlayAdAtStart();

    private void HandleUserEarnedReward()
    {
        var done = onRewardedVideoDone;
        onRewardedVideoDone = null;
        done?.Invoke(Result.Finished);
        LoadAd();
    }

    private void HandleAdClosed()
    {
        if (onRewardedVideoDone is { } done)
        {
            onRewardedVideoDone = null;
            done(Result.Skipped);
        }
        SetInterval();
        LoadAd();
    }

    private void HandleAdFailedToLoad(string message)
    {
        Log.Error(string.Format("Ad failed with error: {0}", message));
        LoadAd();
    }

    private void HandleAdFailedToShow(string message)
    {
        Log.Error(string.Format("Ad failed with error: {0}", message));
        onRewardedVideoDone?.Invoke(Result.Failed);
        LoadAd();
    }
}
