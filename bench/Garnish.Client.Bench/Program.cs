using System.Diagnostics;
using Garnish.Client.Backend;
using Garnish.Client.Bench;
using Garnish.Client.Core;
using Garnish.Client.Scenes;
using Garnish.Client.Storage;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

// Client figures: boot to the challenge tab headless, and the save store's SavedProfile round trip.
// "boot" or "save" as the argument runs that figure alone.
Log.EchoToConsole = false;
var only = args.FirstOrDefault();
if (only is null or "boot")
    BootToChallengeTab(ContentFolder());
if (only is null or "save")
    SavedProfileRoundTrip();
return 0;

static void BootToChallengeTab(string content)
{
    const int runs = 5;
    for (var run = 0; run <= runs; run++)
    {
        using var server = new VersionAnswer();
        using var game = new HeadlessGame(content);
        var clock = Stopwatch.StartNew();
        InstantBackend backend;
        using (game.World.MakeCurrent())
        {
            game.World.SetService(new BackendEndpoints(server.ServerUrl));
            // Present before the boot scene builds, so the boot scene does not add the real backend manager.
            backend = new GameObject("Backend").AddComponent<InstantBackend>();
            SceneCatalog.Register(game.World);
            // Shell screens that have no builder yet load as blank scenes, so the boot runs its whole course.
            foreach (var name in new[] { ScenesList.LoadingScreen, ScenesList.NavigationUiPanel, ScenesList.NoConnectionPopup, ScenesList.Exit })
                if (!game.World.Scenes.HasBuilder(name.ToString()))
                    game.World.Scenes.Register(name.ToString(), _ => { new GameObject(name + "Blank"); return null; });
            game.World.Scenes.LoadAsync(BootLoaderScene.Name);
        }
        game.Step();
        // Older than the registry, it registers once the registry exists, as a boot-scene manager would on its start.
        ManagerCollections.Instance!.RegisterManager(backend);
        game.WaitUntil(() => ManagerCollections.Instance is { PreInitIsDone: true } && SceneMono.Manager is { } scenes
                             && scenes.CheckSceneIfLoaded(ScenesList.ChallengeScene) && scenes.CheckSceneIfLoaded(ScenesList.NavigationUiPanel),
            2000, "the challenge tab");
        clock.Stop();
        // The first run warms the JIT and the content caches; it is not reported.
        if (run > 0)
            Console.WriteLine($"boot to challenge tab, run {run}: {game.Frame} frames (60 per simulated second), {clock.Elapsed.TotalMilliseconds:F1} ms wall");
    }
}

static void SavedProfileRoundTrip()
{
    var folder = Directory.CreateTempSubdirectory("garnish-bench-").FullName;
    try
    {
        var storage = new DataStorage(folder);
        var profile = new SavedProfile();
        const int warmup = 500, count = 5000;
        for (var i = 0; i < warmup; i++) { storage.SaveFile(profile, "ProfileData"); storage.LoadFile<SavedProfile>("ProfileData", forceLocal: true); }
        var save = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) storage.SaveFile(profile, "ProfileData");
        save.Stop();
        var load = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) storage.LoadFile<SavedProfile>("ProfileData", forceLocal: true);
        load.Stop();
        Console.WriteLine($"SaveFile(SavedProfile): {save.Elapsed.TotalMicroseconds / count:F1} us each (target < 200 us)");
        Console.WriteLine($"LoadFile(SavedProfile): {load.Elapsed.TotalMicroseconds / count:F1} us each (target < 200 us)");
    }
    finally
    {
        Directory.Delete(folder, recursive: true);
    }
}

static string ContentFolder()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Garnish.sln")))
            return Path.Combine(dir.FullName, ".cache", "content");
    throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
}
