using Garnish.Client.Storage;
using Garnish.Engine.Bundles;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Core;

/// <summary>
/// The registry of managers, a component of the boot scene: holds every manager by its exact type, creates
/// the plain managers and opens the content bundles on first use.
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

    private ContentBundle? m_coreBundle;
    private ContentBundle? m_foodBundle;
    private ContentBundle? m_challengeBundle;
    private ContentBundle? m_platingObjectsBundle;
    private ContentBundle? m_platesBundle;
    private ContentBundle? m_coversBundle;
    private ContentBundle? m_stickersBundle;
    private ContentBundle? m_soundsBundle;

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

    /// <summary>True once the cloud save is loaded and the managers that need player data exist.</summary>
    public bool PreInitIsDone => preloadIsDone && CloudSave is { cloudSaveIsLoaded: true };

    /// <summary>Time since the registry object was created.</summary>
    public TimeSpan playTime => DateTime.Now - gameStarted;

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

    protected override void Awake()
    {
        gameStarted = DateTime.Now;
        m_instance?.CloseAllBundles();
        m_instance = this;
        m_managers.Clear();
    }

    protected override void Start()
    {
        RegisterManager(new DataStorage(Paths.DataFolder));
    }

    protected override void OnDestroy()
    {
        Get<DataStorage>()?.SaveFile(DateTime.Now, SaveNames.LastPlayed);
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
