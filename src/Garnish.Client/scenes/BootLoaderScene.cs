using System.Collections;
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Scenes.Boot;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes;

/// <summary>
/// The first scene, loaded for the whole run: the manager registry, the scene-resident managers and the
/// cover screen. Reloading it alone (the "Restarter" scene does) starts the game over.
/// </summary>
public static class BootLoaderScene
{
    public const string Name = nameof(ScenesList.BootLoaderScene);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        new GameObject(nameof(ManagerCollections)).AddComponent<ManagerCollections>();
        var scenes = new GameObject(nameof(SceneMono)).AddComponent<SceneMono>();
        new GameObject(nameof(UpdateMono)).AddComponent<UpdateMono>();
        // The backend manager, unless the host already runs one (tests bring a stand-in).
        if (World.Current!.FindObjectOfType<IBackendStart>(includeInactive: true) is null)
            new GameObject(nameof(FirebaseMono)).AddComponent<FirebaseMono>();
        new GameObject(nameof(RemoteConfigMono)).AddComponent<RemoteConfigMono>();
        new GameObject(nameof(AudioMono)).AddComponent<AudioMono>();
        new GameObject(nameof(Progression.Dailies.DailiesMono)).AddComponent<Progression.Dailies.DailiesMono>();
        // After a submission the ad offer may be a main, a side or a dessert of the plating catalog.
        new GameObject(nameof(Progression.Ads.AdsMono)).AddComponent<Progression.Ads.AdsMono>().itemFilters =
            [.. new[] { Economy.FoodItemType.main, Economy.FoodItemType.side, Economy.FoodItemType.dessert }
                .Select(type => new Client.Challenges.PinRequirements { requiredItems = new Client.Challenges.RequirementDetails { types = [type] } })];
        new GameObject(nameof(Client.Challenges.ChallengeMono)).AddComponent<Client.Challenges.ChallengeMono>().m_databaseObjects.Add(Client.Challenges.ChallengeMono.CatalogName);
        new GameObject(nameof(Client.Plating.FoodPlatingMono)).AddComponent<Client.Plating.FoodPlatingMono>();
        new GameObject(nameof(Economy.Shop.FoodShopMono)).AddComponent<Economy.Shop.FoodShopMono>();
        new GameObject(nameof(Economy.Shop.CurrencyShopMono)).AddComponent<Economy.Shop.CurrencyShopMono>();
        new GameObject(nameof(UI.Tutorial.Tutorial)).AddComponent<UI.Tutorial.Tutorial>();
        new GameObject(nameof(Economy.FoodInventoryMono)).AddComponent<Economy.FoodInventoryMono>();
        // The player's language choice stands from one start to the next.
        new GameObject(nameof(Progression.ProfileMono)).AddComponent<Progression.ProfileMono>().useForcedLanguage = false;
        new GameObject(nameof(Client.Social.GetSocialMono)).AddComponent<Client.Social.GetSocialMono>();
        new GameObject(nameof(Progression.InviteRewardMono)).AddComponent<Progression.InviteRewardMono>();
        BuildAnalytics();
        BuildReminders();
        BuildRating();
        BuildHelp();
        if (World.Current!.GetService<UI.Debug.DebugMenuAccess>() is { Enabled: true })
            new GameObject(nameof(UI.Debug.DebugMenuOpener)).AddComponent<UI.Debug.DebugMenuOpener>();
        World.Current!.SetService<UI.IShellSources>(new ShellSources());
        var assets = World.Current!.GetService<AssetLibrary>();
        var refs = new GameObject(nameof(UtilityRef)).AddComponent<UtilityRef>();
        // Amounts in these colours sit on cocoa pills.
        refs.goldColorRef = Palette.Butter;
        refs.diaColorRef = Palette.Apricot;
        refs.ticketColorRef = Palette.Sage;
        refs.moneyColorRef = Palette.Cream;
        refs.iconAtlas = assets;
        refs.currencyBundlesAtlas = assets;
        refs.defaultWithFlash = 0.35f;
        refs.defaultPic = "avatar_chef";
        refs.specialBox = "dailybox_special";
        refs.inactiveSpecialBox = "dailybox_special_inactive";
        scenes.m_coverScreen = CoverScreen.Build();
        UI.Settings.DisplaySettings.Apply(World.Current!);
        return null;
    }

    // Three reminders that invite the player back after a day, three days and a week away, and the two challenge notices.
    private static void BuildReminders()
    {
        var reminders = new GameObject(nameof(Notifications.LocalNotifMono)).AddComponent<Notifications.LocalNotifMono>();
        reminders.locChallengeTitle = "Notifications/Challenge_New_Title";
        reminders.locChallengeText = "Notifications/Challenge_New_Text";
        reminders.locUnfinishedTitle = "Notifications/Challenge_Unfinished_Title";
        reminders.locUnfinishedText = "Notifications/Challenge_Unfinished_Text";
        foreach (var (day, type) in new[] { (1, Notifications.LocalNotifType.Generic), (3, Notifications.LocalNotifType.Judging), (7, Notifications.LocalNotifType.Generic) })
            reminders.reminders.Add(new Notifications.ReminderInfo
            {
                locTitle = $"Notifications/Reminder_Day{day}_Title",
                locText = $"Notifications/Reminder_Day{day}_Text",
                type = type,
                daysAfter = day,
            });
    }

    // The prompt asks after two good moments, from the second day on, then after every four more, at most five times.
    private static void BuildRating()
    {
        var rating = new GameObject(nameof(UI.Rating.RatingMono)).AddComponent<UI.Rating.RatingMono>();
        rating.urlAndroid = AppVersion.StorePageUrl;
        rating.urliOS = AppVersion.StorePageUrl;
        rating.minimumDays = 1;
        rating.firstNumEvents = 2;
        rating.nextNumEvents = 4;
    }

    private static readonly string[] FaqQuestions = ["enter", "pressure", "mystery", "judging", "stars", "currency", "account", "language", "reminders", "playerid"];

    private static void BuildHelp()
    {
        var help = new GameObject(nameof(UI.Help.HelpShiftMono)).AddComponent<UI.Help.HelpShiftMono>();
        help.faqEntries.AddRange(FaqQuestions.Select(id => new UI.Help.FaqEntry(id)));
    }

    // The dispatcher, the session-analytics start and the scene's providers: the attribution provider takes its
    // two revenue-attribution services from its own object.
    private static void BuildAnalytics()
    {
        new GameObject(nameof(Analytics.AnalyticsMono)).AddComponent<Analytics.AnalyticsMono>();
        var sessionAnalytics = new GameObject(nameof(Analytics.FlurryMono)).AddComponent<Analytics.FlurryMono>();
        var providers = new GameObject("AnalyticsProviders");
        providers.AddComponent<Analytics.GameAnalyticsProvider>();
        var installAttribution = providers.AddComponent<Analytics.AppsflyerInit>();
        providers.AddComponent<Analytics.RevenueAttributionService>();
        providers.AddComponent<Analytics.RevenueAttributionService>();
        var revenueAttribution = providers.AddComponent<Analytics.AdjustAnalyticsProvider>();
        Analytics.AnalyticsKeys.FromEnvironment().ApplyTo(installAttribution, revenueAttribution, sessionAnalytics);
    }
}
