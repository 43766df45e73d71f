using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Plating;
using Garnish.Client.Progression;
using Garnish.Client.Scenes.Plating;
using Garnish.Client.Storage;
using Garnish.Client.Submission;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Plating;

/// <summary>
/// The plating screen of a catalog challenge in a headless game with the built content and the managers it
/// talks to (challenges, plating catalog, pantry, shop, wallet, profile, tutorial, audio); the cloud save
/// counts as loaded at once. The data folder is the test's, so saves can be seeded before the boot.
/// </summary>
internal sealed class PlatingGame : IDisposable
{
    public const string BootSceneName = "PlatingTestBoot";
    public static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots", "plating");

    private readonly string _data = Directory.CreateTempSubdirectory("garnish-plating-").FullName;
    private readonly VersionServerDouble _versions = new();

    /// <param name="tutorialStage">The saved tutorial stage: 2 is the plating lesson, 4 a player past the tutorial.</param>
    public PlatingGame(int tutorialStage = 4, Action<DataStorage>? seed = null)
    {
        var storage = new DataStorage(_data);
        storage.SaveFile(tutorialStage, SaveNames.Tutorial);
        seed?.Invoke(storage);
        Game = new HeadlessGame(BuiltContent.Folder, _data);
        using (World.MakeCurrent())
            World.SetService(new Client.Backend.BackendEndpoints(_versions.ServerUrl));
        PlayerBootScene.Boot(Game, BootSceneName);
        Game.WaitUntil(() => ManagerCollections.Instance is { PreInitIsDone: true } && Inventory.GetInventory().Count > 0
                             && Challenges.LoadedChallenges.Count > 0 && Tutorial.isInitialized, 300, "the managers");
        // The start-up opens the challenge list below the loading screen; plating is entered from there.
        Game.WaitUntil(() => World.Scenes.IsSceneLoaded(nameof(ScenesList.ChallengeScene)) && !World.Scenes.IsSceneLoaded(nameof(ScenesList.LoadingScreen)),
            600, "the start-up's loading screen to close");
        using (World.MakeCurrent())
        {
            World.Scenes.UnloadAsync(nameof(ScenesList.ChallengeScene));
            World.Scenes.UnloadAsync(nameof(ScenesList.NavigationUiPanel));
        }
        Game.Step(2);
    }

    public HeadlessGame Game { get; }
    public World World => Game.World;
    public ChallengeMono Challenges => World.FindObjectOfType<ChallengeMono>()!;
    public FoodInventoryMono Inventory => World.FindObjectOfType<FoodInventoryMono>()!;
    public FoodPlatingMono Catalog => World.FindObjectOfType<FoodPlatingMono>()!;
    public UI.Tutorial.Tutorial Tutorial => World.FindObjectOfType<UI.Tutorial.Tutorial>()!;
    public Client.Plating.Plating State => ManagerCollections.Instance!.Get<Client.Plating.Plating>()!;
    public Player Wallet => ManagerCollections.Instance!.Get<Player>()!;
    public CameraHandler Camera => Component<CameraHandler>(PinObjectsController.CameraName);
    public DataStorage Storage => ManagerCollections.Instance!.Get<DataStorage>()!;

    /// <summary>
    /// Opens the plating screen of a catalog challenge and waits for its table and plate step. A pressure test
    /// starts as its intro leaves it: the attempt saved at its time limit, unless a save is seeded.
    /// </summary>
    public void Enter(string challengeId) => Enter(Challenges.LoadedChallenges.Single(c => c.ID == challengeId));

    public void Enter(ChallengeData challenge, string waitFor = "the plating table")
    {
        var challengeId = challenge.ID;
        using (World.MakeCurrent())
        {
            Challenges.loadedChallenge = challenge;
            if (challenge.ChallengeType == ChallengeType.PressureTest && !Storage.DoesFileExist(challengeId, ".dat"))
                Storage.SaveChallengeData(challengeId, 61 - challenge.ChallengeSchedule.timerDuration, 0, false);
            World.FindObjectOfType<SceneMono>()!.OpenScene(ScenesList.PlatingScene, true, false, false);
        }
        Game.WaitUntil(() => World.Scenes.IsSceneLoaded(PlatingScene.Name) && State.CurrentSequence == PlatingSequence.Plate, 300, waitFor);
    }

    /// <summary>Taps an object by name (a world pin where the camera shows it) and lets the screen settle.</summary>
    public void Tap(string name, int settle = 3)
    {
        Game.Tap(name);
        Game.Step(settle);
    }

    /// <summary>Opens a pin's picker and taps the tile of an item, scrolling the picker to it first.</summary>
    public void Place(string pin, string itemId)
    {
        Tap(pin);
        Pick(itemId);
    }

    /// <summary>Scrolls the open picker to the tile of an item, as a player would, and taps it.</summary>
    public void Pick(string itemId)
    {
        var name = FoodItemController.NamePrefix + itemId;
        var tile = World.Find(name)?.Transform as Engine.UI.RectTransform ?? throw new InvalidOperationException($"no tile '{name}' in the picker");
        if (tile.GameObject.GetComponentInParent<Engine.UI.ScrollView>() is { Viewport: { } viewport, Content: { } content })
        {
            content.AnchoredPosition -= new System.Numerics.Vector2(0, tile.WorldCentre.Y - viewport.WorldCentre.Y);
            Game.Step(20);
        }
        Tap(name);
    }

    public T Component<T>(string name) where T : class =>
        World.Find(name, includeInactive: true)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public bool IsShown(string name) => World.Find(name) is not null;

    /// <summary>What the pin shows: the item's picture name, or its empty picture's.</summary>
    public string Shows(string pin) => Component<PinController>(pin).m_spriteRenderer?.Sprite?.Name ?? "";

    public string Shot(string name) => Game.Screenshot(Path.Combine(ShotFolder, name + ".png"));

    public void Dispose()
    {
        Game.Dispose();
        _versions.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
