using System.Diagnostics;
using Garnish.Client.Backend;
using Garnish.Client.Bench;
using Garnish.Client.Core;
using Garnish.Client.Scenes;
using Garnish.Client.Storage;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

// Client figures: boot to the challenge tab headless, the save store's SavedProfile round trip, a language
// switch redrawing the open screens, and scheduling every reminder on pause.
// "boot", "save", "language" or "reminders" as the argument runs that figure alone.
Log.EchoToConsole = false;
var only = args.FirstOrDefault();
if (only is null or "boot")
    BootToChallengeTab(ContentFolder());
if (only is null or "save")
    SavedProfileRoundTrip();
if (only is null or "language")
    LanguageSwitch(ContentFolder());
if (only is null or "reminders")
    ScheduleOnPause(ContentFolder());
return 0;

// The challenge list, the navigation panel and the settings panel over them; then the language flips between
// English and French: each switch and the frame that draws it.
static void LanguageSwitch(string content)
{
    using var server = new VersionAnswer();
    using var game = BootedGame(content, server);
    using (game.World.MakeCurrent())
        Garnish.Client.UI.Settings.SettingsController.Open();
    game.WaitUntil(() => game.World.FindObjectOfType<Garnish.Client.UI.Settings.SettingsController>() is { isAnimating: false }, 300, "the settings panel");
    var localisation = game.Runtime.Localisation;
    var texts = game.World.FindObjectsOfType<Garnish.Engine.UI.Text>().Count;
    const int warmup = 10, count = 100;
    var (switches, frames, plain) = (new List<double>(), new List<double>(), new List<double>());
    for (var i = 0; i < warmup + count; i++)
    {
        var clock = Stopwatch.StartNew();
        localisation.SetLanguage(i % 2 == 0 ? "fr" : "en");
        var switched = clock.Elapsed.TotalMilliseconds;
        game.Step();
        var framed = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        game.Step();
        if (i < warmup) continue;
        switches.Add(switched);
        frames.Add(framed);
        plain.Add(clock.Elapsed.TotalMilliseconds);
    }
    static string Figures(List<double> ms)
    {
        ms.Sort();
        return $"median {ms[ms.Count / 2]:F2} ms, max {ms[^1]:F2} ms";
    }
    Console.WriteLine($"language switch alone ({texts} texts on screen): {Figures(switches)}");
    Console.WriteLine($"language switch + the frame that draws it: {Figures(frames)} (target one frame, < 16 ms)");
    Console.WriteLine($"a frame without a switch, for comparison (headless software drawing): {Figures(plain)}");
}

// The boot scene's reminders, on the desktop's notification layer, with two challenges ending today: the work
// done on the game's thread when the game is paused.
static void ScheduleOnPause(string content)
{
    using var server = new VersionAnswer();
    using var game = BootedGame(content, server);
    var reminders = game.World.FindObjectOfType<Garnish.Client.Notifications.LocalNotifMono>()!;
    var unreachable = "unix:path=" + Path.Combine(Path.GetTempPath(), "garnish-bench-no-bus");
    using var desktop = new Garnish.Client.Notifications.LocalNotifDesktop(unreachable, TimeProvider.System,
        new Garnish.Client.Notifications.SystemdUserScheduler(unreachable, null), (_, _, _) => { });
    reminders.platform = desktop;
    reminders.EndingTodayInc();
    reminders.EndingTodayInc();
    const int warmup = 50, count = 1000;
    var times = new List<double>();
    var scheduled = 0;
    using (game.World.MakeCurrent())
        for (var i = 0; i < warmup + count; i++)
        {
            var clock = Stopwatch.StartNew();
            reminders.ScheduleNotifications();
            clock.Stop();
            scheduled = desktop.Pending.Count;
            desktop.CancelAll();
            if (i >= warmup) times.Add(clock.Elapsed.TotalMilliseconds);
        }
    times.Sort();
    Console.WriteLine($"schedule every reminder on pause ({scheduled} notifications): median {times[count / 2] * 1000:F1} us, max {times[^1] * 1000:F1} us (target < 5 ms)");
}

// A game booted to its challenge tab against an instant backend.
static HeadlessGame BootedGame(string content, VersionAnswer server)
{
    var game = new HeadlessGame(content);
    InstantBackend backend;
    using (game.World.MakeCurrent())
    {
        game.World.SetService(new BackendEndpoints(server.ServerUrl));
        backend = new GameObject("Backend").AddComponent<InstantBackend>();
        SceneCatalog.Register(game.World);
        game.World.Scenes.LoadAsync(BootLoaderScene.Name);
    }
    game.Step();
    ManagerCollections.Instance!.RegisterManager(backend);
    game.WaitUntil(() => ManagerCollections.Instance is { PreInitIsDone: true } && SceneMono.Manager is { } scenes
                         && scenes.CheckSceneIfLoaded(ScenesList.ChallengeScene) && scenes.CheckSceneIfLoaded(ScenesList.NavigationUiPanel)
                         && !scenes.CheckSceneIfLoaded(ScenesList.LoadingScreen),
        2000, "the challenge tab");
    return game;
}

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
