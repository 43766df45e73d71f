using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Engine.Hosting;

/// <summary>
/// A whole game without a window, for step-based tests: a <see cref="GameRuntime"/> on a headless host that
/// draws real pixels, advanced at a fixed frame time. Tests boot a scene set, then step, tap objects by
/// name, wait until a condition holds within a frame budget, and read texts and log lines.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly string? _ownedDataFolder;

    /// <param name="contentFolder">The read-only content folder (with AssetBundles/); null = none.</param>
    /// <param name="dataFolder">The persistent data folder; null = a fresh temporary one, deleted on dispose.</param>
    public HeadlessGame(string? contentFolder = null, string? dataFolder = null, int width = 540, int height = 960)
    {
        if (dataFolder is null)
        {
            dataFolder = _ownedDataFolder = Path.Combine(Path.GetTempPath(), "garnish-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataFolder);
        }
        Device = new SoftwareGraphicsDevice(width, height);
        Host = new HeadlessHost(Device);
        var paths = new AppPaths(dataFolder, contentFolder ?? Path.Combine(dataFolder, "no-content"), Path.Combine(dataFolder, "pictures"));
        Runtime = new GameRuntime(Host, paths);
        if (contentFolder is not null) Runtime.OpenContent();
    }

    public SoftwareGraphicsDevice Device { get; }
    public HeadlessHost Host { get; }
    public GameRuntime Runtime { get; }
    public World World => Runtime.World;
    public long Frame => Runtime.Loop.FramesRun;

    /// <summary>Registers scene builders and loads <paramref name="firstScene"/>, stepping until it is active.</summary>
    public void Boot(Action<SceneManager> register, string firstScene, int frameBudget = 300)
    {
        using (World.MakeCurrent())
        {
            register(World.Scenes);
            World.Scenes.LoadAsync(firstScene);
        }
        WaitUntil(() => World.Scenes.IsSceneLoaded(firstScene), frameBudget, $"scene '{firstScene}' to load");
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Loop.RunFrame();
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds; throws when the frame budget runs out. Frames run
    /// faster than real time, so each waiting frame also gives other threads a millisecond: answers from a
    /// loopback server or the disk arrive within a budget the way they would in a real frame.
    /// </summary>
    public void WaitUntil(Func<bool> condition, int frameBudget = 600, string? what = null)
    {
        for (var i = 0; i < frameBudget; i++)
        {
            using (World.MakeCurrent())
                if (condition()) return;
            Step();
            Thread.Sleep(1);
        }
        throw new TimeoutException($"Waited {frameBudget} frames for {what ?? "a condition"}");
    }

    /// <summary>Taps the centre of the active object named <paramref name="name"/> and steps until the tap has landed.</summary>
    public void Tap(string name)
    {
        using (World.MakeCurrent())
            if (!Runtime.Input.InjectTap(name)) throw new InvalidOperationException($"No active object named '{name}' to tap");
        WaitUntil(() => !Runtime.Input.IsInjecting, 10, $"the tap on '{name}'");
        Step();
    }

    /// <summary>Presses the back key and steps once past it.</summary>
    public void Back()
    {
        Runtime.Input.InjectBack();
        WaitUntil(() => !Runtime.Input.IsInjecting, 10, "the back press");
        Step();
    }

    public GameObject? Find(string name) => World.Find(name);

    /// <summary>The text an active object named <paramref name="name"/> shows (parameters filled in).</summary>
    public string TextOf(string name) =>
        Find(name)?.GetComponent<Text>()?.DisplayedText ?? throw new InvalidOperationException($"No active text named '{name}'");

    /// <summary>Log lines written since the game started.</summary>
    public static bool Logged(string text) => Log.Contains(text);

    /// <summary>Saves the last drawn frame as a PNG.</summary>
    public string Screenshot(string path) => AutomationRunner.SaveScreenshot(Device, path);

    public void Dispose()
    {
        using (World.MakeCurrent())
            if (!World.IsQuitting) World.Quit();
        Runtime.Dispose();
        if (_ownedDataFolder is not null)
        {
            try { Directory.Delete(_ownedDataFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
