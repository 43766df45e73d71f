using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Progression;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Economy;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Progression;

/// <summary>
/// The profile's screens in a headless game with the built content (the real level table, plating catalog
/// and food shop) and the managers they talk to; the cloud save counts as loaded at once. The data folder is
/// the test's, so the wallet and profile are seeded before the boot.
/// </summary>
internal sealed class ProfileGame : IDisposable
{
    public const string BootSceneName = "ProfileTestBoot";
    public static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots", "profile");

    private readonly string _data = Directory.CreateTempSubdirectory("garnish-profile-").FullName;
    private readonly VersionServerDouble _versions = new();

    /// <param name="exp">The experience balance the wallet starts with.</param>
    /// <param name="profile">The saved profile; a new chef's when null.</param>
    public ProfileGame(int exp, SavedProfile? profile = null)
    {
        var storage = new DataStorage(_data);
        storage.SaveFile(4, SaveNames.Tutorial);
        storage.SavePlayerCurrency(new Dictionary<CurrencyType, int>
        {
            [CurrencyType.gold] = 500, [CurrencyType.diamond] = 20, [CurrencyType.ticket] = 0, [CurrencyType.exp] = exp,
        });
        storage.SaveProfile(profile ?? new SavedProfile("Chef"));
        foreach (var feature in new[] { "Tutorial_MysteryBox", "Tutorial_PressureTest", "Tutorial_Shop", "Tutorial_XpRoad" })
            storage.SaveFile(true, feature);
        Game = new HeadlessGame(BuiltContent.Folder, _data);
        using (World.MakeCurrent())
        {
            World.SetService(new Client.Backend.BackendEndpoints(_versions.ServerUrl));
            World.SetService<ICurrencyAnalytics>(Analytics);
        }
        PlayerBootScene.Boot(Game, BootSceneName, [typeof(InviteRewardMono)]);
        Game.WaitUntil(() => ManagerCollections.Instance is { PreInitIsDone: true } && Inventory.GetInventory().Count > 0 && Profile.GetMaxLevel() > 0
                             && World.Scenes.IsSceneLoaded(nameof(ScenesList.ChallengeScene)) && !World.Scenes.IsSceneLoaded(nameof(ScenesList.LoadingScreen)),
            600, "the managers and the start-up's challenge list");
    }

    public HeadlessGame Game { get; }
    public World World => Game.World;
    public CurrencyAnalyticsDouble Analytics { get; } = new();
    public ProfileMono Profile => World.FindObjectOfType<ProfileMono>()!;
    public InviteRewardMono Invites => World.FindObjectOfType<InviteRewardMono>()!;
    public FoodInventoryMono Inventory => World.FindObjectOfType<FoodInventoryMono>()!;
    public Player Wallet => ManagerCollections.Instance!.Get<Player>()!;
    public DataStorage Storage => ManagerCollections.Instance!.Get<DataStorage>()!;

    /// <summary>Opens a main screen as its tab would, and waits for the object that shows it is up.</summary>
    public void Open(ScenesList scene, string waitFor)
    {
        using (World.MakeCurrent())
            World.FindObjectOfType<SceneMono>()!.EnterMainScene(scene, ActiveNavTab.Profile);
        Game.WaitUntil(() => World.Find(waitFor) is not null && !World.Scenes.IsSceneLoaded(nameof(ScenesList.LoadingScreen)), 600, waitFor);
        Game.Step(30);
    }

    public int Owned(string itemId) => Inventory.GetInventory().Where(item => item.ID == itemId).Sum(item => item.Quantity);

    public T Component<T>(string name) where T : class =>
        World.Find(name, includeInactive: true)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public void Dispose()
    {
        Game.Dispose();
        _versions.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
