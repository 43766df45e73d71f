using System.Collections;
using Garnish.Client.Analytics;
using Garnish.Client.Backend;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Engine.Bundles;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Core;

/// <summary>
/// The registry of managers, a component of the boot scene: holds every manager by its exact type, creates
/// the plain managers, runs the start-up sequence (version check, backend start, cloud-save wait), opens the
/// content bundles on first use and reports sessions to analytics on pause, resume and quit.
/// </summary>
public sealed class ManagerCollections : Component
{
    public const string CoreBundleName = "core_assets.ab";
    public const string FoodBundleName = "food_assets.ab";
    public const string ChallengeBundleName = "challenge_assets.ab";
    public const string PlatingObjectsBundleName = "platingobj_assets.ab";
    public const string PlatesBundleName = "plates_assets.ab";
    public const string CoversBundleName = "cover_assets.ab";
    public const string StickersBundleName = "sticker_assets.ab";
    public const string SoundsBundleName = "sound_assets.ab";

    private static ManagerCollections? m_instance;

    private readonly Dictionary<Type, IManager> m_managers = new();

    /// <summary>When the registry object was created: the start of play time.</summary>
    public DateTime gameStarted;

    /// <summary>Set by the boot sequence once the managers that need player data exist.</summary>
    public bool preloadIsDone;

    /// <summary>The last result of the version and connection check.</summary>
    public AppVersionCheck startupConnect = AppVersionCheck.None;

    private bool m_loadingBarOpened;

    private ContentBundle? m_coreBundle;
    private ContentBundle? m_foodBundle;
    private ContentBundle? m_challengeBundle;
    private ContentBundle? m_platingObjectsBundle;
    private ContentBundle? m_platesBundle;
    private ContentBundle? m_coversBundle;
    private ContentBundle? m_stickersBundle;
    private ContentBundle? m_soundsBundle;

    /// <summary>When the game last went to the background.</summary>
    public DateTime pausedTime;

    /// <summary>The live registry, or null before the boot scene made one.</summary>
    public static ManagerCollections? Instance => m_instance;

    /// <summary>The manager registered under exactly type <typeparamref name="T"/>, or null.</summary>
    /// <exception cref="InvalidCastException">The entry under that type is of another type.</exception>
    public T? Get<T>() where T : class => m_managers.TryGetValue(typeof(T), out var manager) ? (T)manager : null;

    /// <summary>The same lookup as <see cref="Get{T}"/>, named for scene-resident managers.</summary>
    public T? GetMono<T>() where T : class => Get<T>();

    /// <summary>Adds a manager under its exact runtime type; a type already registered keeps its first manager.</summary>
    /// <exception cref="InvalidCastException"><paramref name="manager"/> is not an <see cref="IManager"/>.</exception>
    public void RegisterManager(object manager) => m_managers.TryAdd(manager.GetType(), (IManager)manager);

    /// <summary>The registered manager that mirrors saves into the cloud player record, if the backend has started one.</summary>
    public ICloudSaveMirror? CloudSave => m_managers.Values.OfType<ICloudSaveMirror>().FirstOrDefault();

    /// <summary>The registered manager that reads the mail the server sent the player, if the backend has started one.</summary>
    public IServerMail? ServerMail => m_managers.Values.OfType<IServerMail>().FirstOrDefault();

    /// <summary>True once the cloud save is loaded and the managers that need player data exist.</summary>
    public bool PreInitIsDone => preloadIsDone && CloudSave is { cloudSaveIsLoaded: true };

    /// <summary>Time since the registry object was created.</summary>
    public TimeSpan playTime => Now - gameStarted;

    public ContentBundle? CoreBundle => Opened(ref m_coreBundle, CoreBundleName);
    public ContentBundle? FoodBundle => Opened(ref m_foodBundle, FoodBundleName);
    public ContentBundle? ChallengeBundle => Opened(ref m_challengeBundle, ChallengeBundleName);
    public ContentBundle? PlatingObjectsBundle => Opened(ref m_platingObjectsBundle, PlatingObjectsBundleName);
    public ContentBundle? PlatesBundle => Opened(ref m_platesBundle, PlatesBundleName);
    public ContentBundle? CoversBundle => Opened(ref m_coversBundle, CoversBundleName);
    public ContentBundle? StickersBundle => Opened(ref m_stickersBundle, StickersBundleName);
    public ContentBundle? SoundsBundle => Opened(ref m_soundsBundle, SoundsBundleName);

    /// <summary>Opens the food bundle ahead of plating so its pictures are ready.</summary>
    public void LoadFoodBundle() => _ = FoodBundle;

    /// <summary>Opens the challenge cover bundle if it is not open.</summary>
    public void LoadCoverBundle() => _ = CoversBundle;

    /// <summary>Opens the sticker bundle ahead of plating so its pictures are ready.</summary>
    public void LoadStickerBundle() => _ = StickersBundle;

    /// <summary>
    /// Opens "AssetBundles/<paramref name="bundleName"/>" in the content folder, or in the persistent data
    /// folder with <paramref name="usePersistent"/>. A missing or damaged file logs an error and gives null.
    /// </summary>
    public ContentBundle? LoadContentBundle(string bundleName, bool usePersistent)
    {
        var paths = Paths;
        var folder = (usePersistent ? paths.DataFolder : paths.ContentFolder) + "/AssetBundles/";
        Log.Info($"[ManagerCollections] content bundle folder: {folder}");
        try
        {
            return ContentBundle.Open(Path.Combine(folder, bundleName));
        }
        catch (Exception missing) when (missing is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error($"[ManagerCollections] Bundle {bundleName} doesn't exist in {folder}");
        }
        catch (Exception unreadable) when (unreadable is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ManagerCollections] Bundle {bundleName} in {folder} cannot be opened: {unreadable.Message}");
        }
        return null;
    }

    // The host sets the folders as a world service; a world without one uses the per-user folders.
    private AppPaths Paths => World.GetService<AppPaths>() ?? AppPaths.FromEnvironment();

    /// <summary>Starts the connection check again (the no-connection popup's retry clears the check flag first).</summary>
    public void ConnectionChecker() => StartRoutine(ConnectionCheckRoutine());

    // Local time, from the world's clock when it has one (tests move it by hand).
    private DateTime Now => (World.GetService<TimeProvider>() ?? TimeProvider.System).GetLocalNow().DateTime;

    protected override void Awake()
    {
        gameStarted = Now;
        m_instance?.CloseAllBundles();
        m_instance = this;
        m_managers.Clear();
    }

    protected override void Start()
    {
        RegisterManager(new DataStorage(Paths.DataFolder));
        RegisterManager(AppVersion.FromContent(CoreBundle));
        ConnectionChecker();
        StartRoutine(ReferenceManagersRoutine());
    }

    private IEnumerator ConnectionCheckRoutine()
    {
        yield return Wait.Until(() => !AppVersion.IsBeingDestroyed() && AppVersion.Manager is not null);
        var appVersion = AppVersion.Manager!;
        if (appVersion.HasChecked)
            yield break;
        appVersion.HasChecked = true;
        // After a restart the scene manager's type stays flagged until the new one starts: look it up after that.
        yield return Wait.While(SceneMono.IsBeingDestroyed);
        var scenes = SceneMono.Manager;
        StartRoutine(appVersion.CheckAppStatusCR(status =>
        {
            startupConnect = status;
            if (status != AppVersionCheck.Match || SceneMono.IsBeingDestroyed())
                return;
            // A retry after the backend failed to start finds the loading screen up already.
            if (!m_loadingBarOpened)
            {
                m_loadingBarOpened = true;
                scenes?.OpenLoadingBar();
                StartRoutine(CoverRoutine(scenes));
            }
            StartBackend();
        }));
    }

    private void StartBackend()
    {
        var backend = m_managers.Values.OfType<IBackendStart>().FirstOrDefault() ?? World.FindObjectOfType<IBackendStart>();
        if (backend is null)
            Log.Error("[ManagerCollections] no backend manager in the boot scene; the cloud save will not load");
        backend?.Init();
    }

    // The cover stays up until the loading screen is there to hide the screens loading below it.
    private IEnumerator CoverRoutine(SceneMono? scenes)
    {
        yield return Wait.Until(() => World.Scenes.IsSceneLoaded(nameof(ScenesList.LoadingScreen)));
        if (!SceneMono.IsBeingDestroyed())
            scenes?.ToggleCoverScreen(false);
    }

    // The managers that read player data are made once the cloud copy is there, so they start from it.
    private IEnumerator ReferenceManagersRoutine()
    {
        yield return Wait.Until(() => CloudSave is { cloudSaveIsLoaded: true });
        if (Get<Plating.Plating>() is null)
            RegisterManager(new Plating.Plating());
        if (Get<UI.Debug.DebugMenuUtility>() is null)
            RegisterManager(new UI.Debug.DebugMenuUtility());
        var player = Get<Player>();
        if (player is null)
        {
            player = new Player();
            RegisterManager(player);
        }
        if (Get<Judging.Judging>() is null)
            RegisterManager(new Judging.Judging());
        if (Get<AnalyticsConditions>() is null && Get<DataStorage>() is { } storage)
            AnalyticsConditions.Install(this, storage, World);
        if (Get<Social.SocialFeed>() is null)
            RegisterManager(new Social.SocialFeed());
        // A restored account replaces the record: the wallet reads it again with the scene's data holders.
        if ((Get<FirebaseMono>() ?? World.FindObjectOfType<FirebaseMono>()) is { } backend)
            backend.AddPlayerDataReloader(player);
        preloadIsDone = true;
    }

    private ISessionAnalytics? Analytics => m_managers.Values.OfType<ISessionAnalytics>().FirstOrDefault();

    protected override void OnApplicationPause(bool paused)
    {
        if (!PreInitIsDone || Analytics is not { IsReady: true } analytics)
            return;
        if (paused)
        {
            pausedTime = Now;
            return;
        }
        // The seconds component only, as the reports have always counted it.
        var bootTime = (Now - pausedTime).Seconds;
        analytics.LogEvent("sessionStart", new Dictionary<string, object> { ["coldBoot"] = "fromSuspend", ["bootTime"] = bootTime });
        analytics.LogDesignEvent("Session:Start:Restore", bootTime);
    }

    protected override void OnApplicationQuit()
    {
        if (Analytics is not { IsReady: true } analytics || Get<DataStorage>() is not { } storage)
            return;
        analytics.SetSessionValue("offlineSession", startupConnect == AppVersionCheck.NoConnection ? "offline" : "online");
        analytics.SetSessionValue("secondsSinceStart", (Now - gameStarted).Seconds);
        analytics.SetSessionValue("challengesStartedSession", analytics.GetPlayerProperty("challengesStarted"));
        analytics.SetSessionValue("challengesSubmittedSession", analytics.GetPlayerProperty("challengesSubmitted"));
        analytics.LogEvent("sessionEnd", analytics.SessionPropertiesWithSegmentation());
        var submitted = float.TryParse(analytics.GetPlayerProperty("challengesSubmitted"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : 0;
        analytics.LogDesignEvent("Session:End", submitted);
        storage.SaveFile(Now, SaveNames.SecondsSinceLastSession);
    }

    protected override void OnDestroy()
    {
        Get<DataStorage>()?.SaveFile(Now, SaveNames.LastPlayed);
        CloseAllBundles();
        // The instance stays: objects destroyed in the same teardown still reach the plain managers.
    }

    private ContentBundle? Opened(ref ContentBundle? handle, string bundleName)
    {
        if (handle is null || handle.IsClosed)
            handle = LoadContentBundle(bundleName, usePersistent: false);
        return handle;
    }

    // Objects already loaded from a bundle are plain values and stay usable after it closes.
    private void CloseAllBundles()
    {
        foreach (var bundle in new[] { m_coreBundle, m_foodBundle, m_challengeBundle, m_platingObjectsBundle, m_platesBundle, m_coversBundle, m_stickersBundle, m_soundsBundle })
            bundle?.Dispose();
    }
}
