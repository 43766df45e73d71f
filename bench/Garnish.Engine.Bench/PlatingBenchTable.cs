using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Plating;
using Garnish.Client.Progression;
using Garnish.Client.Scenes;
using Garnish.Client.Scenes.Plating;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Hosting;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services;

namespace Garnish.Engine.Bench;

/// <summary>
/// The plating screen as the bench measures it, on a host of the case's choice: three large plates of three
/// food pins and a deco pin, every food carrying a chain of two toppings, and the picker open on a main's pin
/// over the catalog's mains widened to more than 150 (copies of real mains under new ids). Its frame drags the
/// picker's list up and down the way a finger does.
/// </summary>
public sealed class PlatingBenchTable : IDisposable
{
    public const string BootScene = "PlatingBenchBoot";
    public const int PickerTiles = 150;
    private const int DragFrames = 24;
    private const int DragEvery = 30;

    private readonly string _data = Directory.CreateTempSubdirectory("garnish-bench-plating-").FullName;
    private int _frame;

    public PlatingBenchTable(IPlatformHost host)
    {
        Runtime = new GameRuntime(host, new AppPaths(_data, BenchContext.ContentFolder(), _data));
        Runtime.OpenContent();
        using (World.MakeCurrent())
        {
            SceneCatalog.Register(World);
            World.Scenes.Register(BootScene, _ => BootManagers());
            World.Scenes.LoadNow(BootScene);
        }
        RunUntil(() => ManagerCollections.Instance is { PreInitIsDone: true } && Find<FoodInventoryMono>().GetInventory().Count > 0
                       && Find<ChallengeMono>().LoadedChallenges.Count > 0, "the managers");
    }

    public GameRuntime Runtime { get; }
    public World World => Runtime.World;

    /// <summary>Lays the table, plates it and opens the picker; ready for measured frames.</summary>
    public void Plate()
    {
        using (World.MakeCurrent())
        {
            var challenges = Find<ChallengeMono>();
            challenges.loadedChallenge = Challenge(challenges.LoadedChallenges.First(c => c.m_platingObjectId == "PlatingTable_3"));
            WidenMains(Find<FoodPlatingMono>());
            World.Scenes.LoadAsync(PlatingScene.Name);
        }
        var plating = ManagerCollections.Instance!.Get<Client.Plating.Plating>()!;
        RunUntil(() => World.Find("StartingPin_2") is not null && plating.CurrentSequence == PlatingSequence.Plate, "the table");
        var catalog = Find<FoodPlatingMono>();
        var main = catalog.m_copiedDatabase.First(i => i.ID == "burger_stack");
        for (var plate = 0; plate < 3; plate++)
        {
            Put(plating, $"StartingPin_{plate}", catalog.GetItem("plate_round_ivory")!);
            for (var pin = 0; pin < 3; pin++)
            {
                Put(plating, $"InitialPin_{plate}_{pin}", main);
                Put(plating, $"PlatingPin_{plate}_{pin}_0", catalog.GetItem("melty_cheese_wedge")!);
                Put(plating, $"PlatingPin_{plate}_{pin}_1", catalog.GetItem("basil_flourish")!);
            }
        }
        Open(plating, "InitialPin_1_1");
        RunFrames(30);
        var tiles = World.FindObjectOfType<FoodInventoryController>()!.m_foodItems.Count;
        if (tiles < PickerTiles)
            throw new InvalidOperationException($"the picker holds {tiles} tiles, not {PickerTiles}");
    }

    /// <summary>
    /// From the plated table to the sticker editor over the framed picture with <paramref name="count"/> stickers
    /// spread over it. The catalog's cap on stickers is raised to <paramref name="count"/> for this fixture.
    /// </summary>
    public void Decorate(int count)
    {
        var plating = ManagerCollections.Instance!.Get<Client.Plating.Plating>()!;
        using (World.MakeCurrent())
            plating.TryUpdatePlateSequence(PlatingSequence.Frame, true);
        RunFrames(10);
        using (World.MakeCurrent())
            Find<Client.Submission.FramingController>().TakeScreenshot();
        RunFrames(10);
        var editor = Find<StickerController>();
        editor.maxStickerCount = count;
        for (var i = 0; i < count; i++)
        {
            using (World.MakeCurrent())
            {
                var buttons = World.FindObjectsOfType<StickerButton>();
                buttons[i % buttons.Count].SpawnSticker();
                // Five across and four down, so that every sticker shows and a drag picks the one it starts on.
                var sticker = editor.instantiatedStickers[^1];
                ((Engine.UI.RectTransform)sticker.Transform).AnchoredPosition = new Vector2(
                    editor.guide.Width * (i % 5 + 0.5f) / 5, editor.guide.Height * (i / 5 % 4 + 0.5f) / 4);
            }
            RunFrames(2);
        }
        if (editor.StickerCount != count)
            throw new InvalidOperationException($"the editor holds {editor.StickerCount} stickers, not {count}");
        RunFrames(30);
    }

    /// <summary>
    /// One frame of sticker editing: now and then the top sticker is dragged away and back, or pinched and
    /// twisted (from its starting size and angle each time, so that the picture stays the same over the run).
    /// </summary>
    public void StickerFrame()
    {
        if (_frame++ % DragEvery == 0)
        {
            var top = Find<StickerController>().instantiatedStickers[^1];
            var at = ((Engine.UI.RectTransform)top.Transform).WorldCentre;
            var (offset, pinch) = (_frame / DragEvery % 4) switch
            {
                0 => (new Vector2(120, 90), false),
                1 => (new Vector2(120, 0), true),
                2 => (new Vector2(-120, -90), false),
                _ => (new Vector2(0, 120), true),
            };
            if (pinch)
            {
                top.Transform.LocalScale = Vector2.One;
                top.Transform.LocalRotation = 0;
            }
            Runtime.Input.InjectDrag(at, at + offset, DragFrames, pinch);
        }
        Runtime.Loop.RunFrame();
    }

    /// <summary>The plating scene laid below the challenge intro, as a new attempt has it while the intro plays.</summary>
    public void LayBelowIntro()
    {
        using (World.MakeCurrent())
        {
            var challenges = Find<ChallengeMono>();
            challenges.loadedChallenge = challenges.LoadedChallenges.First(c => c.m_platingObjectId == "PlatingTable_3");
            World.Scenes.LoadAsync(PlatingScene.Name);
            World.Scenes.LoadAsync(nameof(ScenesList.ChallengeLoadingScreen));
        }
        var plating = ManagerCollections.Instance!.Get<Client.Plating.Plating>()!;
        RunUntil(() => World.Find("StartingPin_0") is not null && plating.CurrentSequence == PlatingSequence.Plate
                       && World.Scenes.IsSceneLoaded(nameof(ScenesList.ChallengeLoadingScreen)), "the table below the intro");
        RunFrames(30);
    }

    /// <summary>The intro's last tap: the intro closes over the plating table.</summary>
    public void HandOver()
    {
        using (World.MakeCurrent())
            World.Scenes.UnloadAsync(nameof(ScenesList.ChallengeLoadingScreen));
    }

    /// <summary>True when a tap on a plate slot in view would reach it (the outer slots of a wide table start off screen).</summary>
    public bool TableTakesTaps()
    {
        using (World.MakeCurrent())
        {
            foreach (var pin in World.FindObjectsOfType<StartingPinController>())
            {
                if (!InputSystem.TryTapPoint(World, pin.GameObject, out var point)) continue;
                var hits = Runtime.Input.RaycastAll(World.Screen.ToPixels(point));
                if (hits.Count > 0 && hits[0].GameObject == pin.GameObject) return true;
            }
            return false;
        }
    }

    /// <summary>One frame, dragging the picker's list up and down now and then.</summary>
    public void Frame()
    {
        if (_frame++ % DragEvery == 0)
        {
            var up = _frame / DragEvery % 2 == 0;
            Runtime.Input.InjectDrag(new Vector2(540, up ? 1560 : 1200), new Vector2(540, up ? 1200 : 1560), DragFrames);
        }
        Runtime.Loop.RunFrame();
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Loop.RunFrame();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private T Find<T>() where T : class => World.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    private void Open(Client.Plating.Plating plating, string pin)
    {
        using (World.MakeCurrent())
            (World.Find(pin) ?? throw new InvalidOperationException($"no pin '{pin}'")).GetComponent<PinController>()!.OpenFoodList();
        RunFrames(2);
    }

    private void Put(Client.Plating.Plating plating, string pin, FoodPlatingData item)
    {
        Open(plating, pin);
        using (World.MakeCurrent())
            plating.AssignFoodToPin(item);
        RunFrames(2);
    }

    private void RunUntil(Func<bool> condition, string what)
    {
        for (var i = 0; i < 2000; i++)
        {
            using (World.MakeCurrent())
                if (condition())
                    return;
            Runtime.Loop.RunFrame();
        }
        throw new InvalidOperationException($"the bench gave up waiting for {what}");
    }

    private System.Collections.IEnumerator? BootManagers()
    {
        new GameObject(nameof(ManagerCollections)).AddComponent<ManagerCollections>();
        new GameObject(nameof(UpdateMono)).AddComponent<UpdateMono>();
        new GameObject(nameof(BenchCloud)).AddComponent<BenchCloud>();
        new GameObject(nameof(ChallengeMono)).AddComponent<ChallengeMono>().m_databaseObjects.Add(ChallengeMono.CatalogName);
        new GameObject(nameof(FoodPlatingMono)).AddComponent<FoodPlatingMono>();
        new GameObject(nameof(FoodInventoryMono)).AddComponent<FoodInventoryMono>();
        new GameObject(nameof(FoodShopMono)).AddComponent<FoodShopMono>();
        new GameObject(nameof(ProfileMono)).AddComponent<ProfileMono>();
        var refs = new GameObject(nameof(UtilityRef)).AddComponent<UtilityRef>();
        refs.goldColorRef = Palette.Butter;
        refs.diaColorRef = Palette.Tomato;
        refs.iconAtlas = World.GetService<AssetLibrary>();
        refs.currencyBundlesAtlas = refs.iconAtlas;
        return null;
    }

    // Three large plates of three mains (two toppings each) and a sauce; nothing asked of the mains.
    private static ChallengeData Challenge(ChallengeData table)
    {
        PlateRequirements Plate(int order) => new()
        {
            plateRequestOrder = order,
            plateTemplate = "PlateTemplate_3_Deco",
            sizeFilter = "Large",
            noOfPinsPerPlate =
            [
                .. Enumerable.Range(0, 3).Select(pin => new PinRequirements
                {
                    pinRequestOrder = pin, pinType = FoodItemType.main, toppingsCount = 2,
                    requiredItems = new RequirementDetails { types = [FoodItemType.main] },
                }),
                new PinRequirements { pinRequestOrder = 3, pinType = FoodItemType.deco, requiredItems = new RequirementDetails { types = [FoodItemType.deco] } },
            ],
        };
        return new ChallengeData
        {
            m_challengeId = "mb_bench_banquet",
            m_challengeType = ChallengeType.MysteryBox,
            m_platingObjectId = table.m_platingObjectId,
            m_challengeName = table.m_challengeName,
            challengeDetails = new ChallengeDetails { noOfPlates = [Plate(0), Plate(1), Plate(2)] },
        };
    }

    // The catalog's mains again under new ids, until a main's pin offers enough tiles.
    private static void WidenMains(FoodPlatingMono catalog)
    {
        var mains = catalog.m_copiedDatabase.Where(i => i.FoodItemType == FoodItemType.main).ToList();
        for (var copy = 0; mains.Count * (copy + 1) < PickerTiles + mains.Count; copy++)
            foreach (var main in mains)
                catalog.m_copiedDatabase.Add(new FoodPlatingData
                {
                    itemId = $"{main.ID}_bench_{copy}",
                    itemNameLoc = main.ItemName,
                    uiReference = main.UiRef,
                    textureReference = main.TextureRef,
                    foodItemType = main.FoodItemType,
                    filters = main.Filters,
                    toppingPosition = main.ToppingPosition,
                });
    }
}
