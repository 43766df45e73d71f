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
// switch redrawing the open screens, scheduling every reminder on pause, the plate photograph from shutter to
// file, and a submitted plate's upload and entry through the outbox against the embedded server.
// "boot", "save", "language", "reminders", "photo" or "entry" as the argument runs that figure alone.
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
if (only is null or "photo")
    PhotoToFile();
if (only is null or "entry")
    await EntryThroughOutbox();
return 0;

// The framing window of a full-size (1080 x 1920) screen, photographed: what the capturing frame does on the
// main thread (read the screen image, crop to the window), and the JPEG file written from it against the
// bare encoder call on the same pixels.
static void PhotoToFile()
{
    var screen = new Garnish.Engine.Media.RgbImage(1080, 1920, PlateLikePixels(1080, 1920));
    var window = Garnish.Client.Scenes.Plating.PlatingLayout.FramingRect;
    var folder = Directory.CreateTempSubdirectory("garnish-bench-photo-").FullName;
    var path = Path.Combine(folder, "plate.jpg");
    const int warmup = 10, count = 100;
    var (crops, bare, files) = (new List<double>(), new List<double>(), new List<double>());
    for (var i = 0; i < warmup + count; i++)
    {
        var clock = Stopwatch.StartNew();
        var shot = screen.Crop((int)window.X, (int)window.Y, (int)window.Width, (int)window.Height)!;
        var cropped = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        shot.EncodeJpeg(Garnish.Client.Submission.SnapshotPaths.Quality);
        var encoded = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        Garnish.Engine.Capture.ScreenCapture.WriteJpeg(shot, path, Garnish.Client.Submission.SnapshotPaths.Quality);
        var written = clock.Elapsed.TotalMilliseconds;
        if (i < warmup) continue;
        crops.Add(cropped);
        bare.Add(encoded);
        files.Add(written);
    }
    static double Median(List<double> ms) => ms.Order().ElementAt(ms.Count / 2);
    Console.WriteLine($"photo {window.Width:0} x {window.Height:0}: capturing frame's crop median {Median(crops):F2} ms, max {crops.Max():F2} ms (the encode runs on a worker)");
    Console.WriteLine($"photo shutter to JPEG file: median {Median(files):F2} ms, max {files.Max():F2} ms (target 40 ms); bare encode median {Median(bare):F2} ms; ratio {Median(files) / Median(bare):F2} (target 1.2)");
    Console.WriteLine($"photo file size {new FileInfo(path).Length / 1024} KB");
    Directory.Delete(folder, recursive: true);
}

// Pixels with the grain of a photograph of a plate (a smooth table with noise and a round plate), so that the
// encoder works as hard as on a real one.
static byte[] PlateLikePixels(int width, int height)
{
    var random = new Random(7);
    var rgb = new byte[width * height * 3];
    for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var dx = x - width / 2;
            var dy = y - height / 2;
            var plate = dx * dx + dy * dy < 300 * 300;
            var noise = random.Next(-24, 24);
            var i = (y * width + x) * 3;
            rgb[i] = (byte)Math.Clamp((plate ? 240 : 188) + noise + (int)(20 * Math.Sin(y / 9.0)), 0, 255);
            rgb[i + 1] = (byte)Math.Clamp((plate ? 236 : 138) + noise, 0, 255);
            rgb[i + 2] = (byte)Math.Clamp((plate ? 228 : 85) + noise, 0, 255);
        }
    return rgb;
}

// A 300 KB photograph handed to the outbox, until its entry and open entry are on the embedded server (SQLite),
// with frames paced at 60 a second as in the window: the time the player waits for "sent".
static async Task EntryThroughOutbox()
{
    var folder = Directory.CreateTempSubdirectory("garnish-bench-entry-").FullName;
    var catalog = Path.Combine(folder, "challenges.json");
    File.WriteAllText(catalog, "[{\"m_challengeId\":\"bench_plate\"}]");
    await using var host = await Garnish.Server.GarnishServerHost.StartAsync(new Garnish.Server.GarnishServerOptions
    {
        DataFolder = Path.Combine(folder, "server"),
        CatalogPath = catalog,
        BotJudges = false,
    });
    using var http = new HttpClient();
    var runs = System.Text.Json.Nodes.JsonNode.Parse(await http.GetStringAsync(host.BaseUrl + "/fn/getChallengesForSubmission"))!["result"]!.AsArray();
    var run = runs.Select(r => r!["id"]!.GetValue<string>()).First();

    const int count = 20;
    var times = new List<double>();
    var photoBytes = 0L;
    for (var i = 0; i < count + 2; i++)
    {
        // One player an entry: a run takes one entry a player.
        var paths = new Garnish.Engine.Services.AppPaths(Path.Combine(folder, "player" + i), Path.Combine(folder, "content"), Path.Combine(folder, "pictures"));
        Directory.CreateDirectory(paths.DataFolder);
        var world = new World();
        world.SetService(paths);
        world.SetService(new Garnish.Engine.Services.Preferences(paths.InData(Garnish.Engine.Services.Preferences.FileName)));
        world.SetService(new BackendEndpoints(new Uri(host.BaseUrl + "/")));
        FirebaseMono backend;
        using (world.MakeCurrent())
        {
            var registry = new GameObject("Boot").AddComponent<ManagerCollections>();
            registry.RegisterManager(new AppVersion("0") { HasChecked = true });
            backend = new GameObject("FirebaseMono").AddComponent<FirebaseMono>();
        }
        void Frame()
        {
            using (world.MakeCurrent())
                world.Update(1 / 60f);
        }
        Frame();
        using (world.MakeCurrent())
            backend.Init();
        var wait = Stopwatch.StartNew();
        while (!backend.IsLoaded && wait.Elapsed < TimeSpan.FromSeconds(30))
        {
            Frame();
            Thread.Sleep(2);
        }
        var photo = Path.Combine(paths.DataFolder, "bench_plate.jpg");
        var side = 1;
        byte[] jpeg;
        do
        {
            side += 40;
            jpeg = new Garnish.Engine.Media.RgbImage(side, side, PlateLikePixels(side, side)).EncodeJpeg(90);
        } while (jpeg.Length < 300 * 1024);
        File.WriteAllBytes(photo, jpeg);
        photoBytes = jpeg.Length;

        string? done = null;
        var clock = Stopwatch.StartNew();
        using (world.MakeCurrent())
            backend.SubmitChallenge(photo, run, "bench_plate", e => done = e, null, null, null);
        var frames = 0;
        while (done is null && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Frame();
            frames++;
            var ahead = TimeSpan.FromSeconds(frames / 60.0) - clock.Elapsed;
            if (ahead > TimeSpan.Zero)
                Thread.Sleep(ahead);
        }
        var ms = clock.Elapsed.TotalMilliseconds;
        if (done != "")
            Console.WriteLine($"entry {i}: failed ({done ?? "timed out"})");
        else if (i >= 2)
            times.Add(ms);
        using (world.MakeCurrent())
            world.Quit();
    }
    times.Sort();
    if (times.Count > 0)
        Console.WriteLine($"entry upload + write through the outbox ({photoBytes / 1024} KB, frames at 60/s): median {times[times.Count / 2]:F0} ms, max {times[^1]:F0} ms over {times.Count} (target 150 ms)");
    Directory.Delete(folder, recursive: true);
}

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
                         && scenes.CheckSceneIfLoaded(ScenesList.ChallengeScene) && scenes.CheckSceneIfLoaded(ScenesList.NavigationUiPanel),
        2000, "the challenge tab");
    // The loading screen waits for the list's runs, which this backend has none of: it is closed as it would be then.
    using (game.World.MakeCurrent())
    {
        if (SceneMono.Manager!.CheckSceneIfLoaded(ScenesList.LoadingScreen))
            SceneMono.Manager.TryToggleScene(ScenesList.LoadingScreen, false, false, false);
        if (UpdateMono.Manager is { } updates)
            updates.allowInteraction = true;
    }
    game.WaitUntil(() => !SceneMono.Manager!.CheckSceneIfLoaded(ScenesList.LoadingScreen), 600, "the loading screen to close");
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
