using System.Collections;
using Garnish.Client.Audio;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy.Shop;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Progression.Ads;

/// <summary>
/// The game's own rewarded-video service: a "house ad" presents one of the game's challenges or food packs
/// full screen for <see cref="adSeconds"/>. Loading fills with the share <see cref="fillRate"/> of tries and
/// reports a load failure otherwise; watching to the end earns the reward, closing early does not.
/// </summary>
public sealed class HouseAdService : Component
{
    public const string SceneName = "HouseAd";
    public const string ChallengesCatalog = "challenges";
    public const string NoFill = "No fill";

    /// <summary>The share of loads that fill, from 0 (never) to 1 (always).</summary>
    public float fillRate = 0.85f;

    /// <summary>How long an ad runs before its reward is earned.</summary>
    public float adSeconds = 15;

    /// <summary>How long a load takes before it reports.</summary>
    public float loadSeconds = 1;

    public Random random = new();

    public Action? OnAdLoaded;
    public Action<string>? OnAdFailedToLoad;
    public Action<string>? OnAdFailedToShow;
    public Action? OnUserEarnedReward;
    public Action? OnAdClosed;

    /// <summary>What the service advertises; built from the challenge and food shop catalogs on the first load when null.</summary>
    public List<HouseAd>? inventory;
    private bool m_loading;

    /// <summary>The ad ready to show, or null.</summary>
    public HouseAd? Loaded { get; private set; }

    /// <summary>The ad on screen now, or null.</summary>
    public HouseAd? Showing { get; private set; }

    public bool IsLoaded => Loaded is not null;

    /// <summary>Nothing to set up for the house service; the completion runs at once.</summary>
    public void Initialize(Action onDone) => onDone();

    /// <summary>Starts filling an ad; a load already under way is not started twice.</summary>
    public void Load()
    {
        if (m_loading)
            return;
        m_loading = true;
        StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        yield return Wait.Seconds(loadSeconds);
        m_loading = false;
        var ads = inventory ??= Inventory();
        if (ads.Count == 0)
        {
            OnAdFailedToLoad?.Invoke("No house ad content");
            yield break;
        }
        if (random.NextDouble() >= fillRate)
        {
            OnAdFailedToLoad?.Invoke(NoFill);
            yield break;
        }
        Loaded = ads[random.Next(ads.Count)];
        OnAdLoaded?.Invoke();
    }

    /// <summary>Opens the ad screen with the loaded ad; without one (or without the screen) the show fails.</summary>
    public void Show()
    {
        if (Loaded is null)
        {
            OnAdFailedToShow?.Invoke("No ad loaded");
            return;
        }
        if (!World.Scenes.HasBuilder(SceneName))
        {
            OnAdFailedToShow?.Invoke($"No scene '{SceneName}'");
            return;
        }
        Showing = Loaded;
        Loaded = null;
        World.Scenes.LoadAsync(SceneName);
    }

    /// <summary>The ad ran to its end.</summary>
    public void Rewarded() => OnUserEarnedReward?.Invoke();

    /// <summary>The ad screen closed, at the end or early.</summary>
    public void Closed()
    {
        Showing = null;
        OnAdClosed?.Invoke();
    }

    // Challenges with a cover picture and food packs with a picture of their item.
    private List<HouseAd> Inventory()
    {
        var ads = new List<HouseAd>();
        var assets = World.GetService<AssetLibrary>();
        bool HasPicture(string name) => name.Length > 0 && assets is not null && assets.HasSprite(name);
        if (ManagerCollections.Instance?.ChallengeBundle is { } bundle &&
            AbstractDatabase.LoadFrom<ChallengeDatabase>(bundle, ChallengesCatalog) is { } challenges)
        {
            foreach (var challenge in challenges.Entries.Where(c => HasPicture(c.m_coverImage)))
                ads.Add(new HouseAd(HouseAd.Kind.Challenge, challenge.ID, challenge.m_coverImage, "Challenge/" + challenge.m_challengeName,
                    challenge.m_challengeType == ChallengeType.PressureTest ? AudioMono.PressureTestTrack : AudioMono.MysteryBoxTrack));
        }
        if (!FoodShopMono.IsBeingDestroyed() && World.FindObjectOfType<FoodShopMono>() is { } shop)
        {
            foreach (var pack in shop.RetrieveAllItems().Where(p => HasPicture(p.itemId)))
                ads.Add(new HouseAd(HouseAd.Kind.FoodPack, pack.itemId, pack.itemId, "Pantry/" + pack.itemId, AudioMono.MainMenuTrack));
        }
        if (ads.Count == 0)
            Log.Warning("[HouseAdService] neither challenges with covers nor food packs with pictures to advertise");
        return ads;
    }
}
