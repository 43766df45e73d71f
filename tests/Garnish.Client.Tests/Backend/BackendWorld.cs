using System.Diagnostics;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Tests.Backend;

/// <summary>
/// One game install against a backend address: its own data folder, preferences, registry and
/// <see cref="FirebaseMono"/>. While it waits for the server, frames keep pace with the wall clock as they do
/// in the window: the backend's budgets count frame time, and frames run faster than real time would spend
/// a budget before a busy server could answer.
/// </summary>
internal sealed class BackendWorld : IDisposable
{
    public const float FrameSeconds = 1 / 60f;

    private readonly bool _ownsRoot;

    /// <summary>A new install, or with <paramref name="root"/> the same install started again (the folder is then the caller's).</summary>
    public BackendWorld(Uri serverUrl, string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Directory.CreateTempSubdirectory("garnish-cloud-").FullName;
        Paths = new AppPaths(Path.Combine(Root, "data"), Path.Combine(Root, "content"), Path.Combine(Root, "pictures"));
        Directory.CreateDirectory(Paths.DataFolder);
        World = new World();
        Logged = new WorldLog(World);
        World.SetService(Paths);
        Preferences = new Preferences(Paths.InData(Preferences.FileName));
        World.SetService(Preferences);
        World.SetService(new BackendEndpoints(serverUrl));
        using (World.MakeCurrent())
        {
            Registry = new GameObject("Boot").AddComponent<ManagerCollections>();
            // The tests start the backend themselves; a boot version check that matched would start it a second
            // time, and that second sign-in's record read would replace the saves made after the first.
            Registry.RegisterManager(new AppVersion("0") { HasChecked = true });
            Backend = new GameObject("FirebaseMono").AddComponent<FirebaseMono>();
        }
        Frame();
    }

    public string Root { get; }
    public AppPaths Paths { get; }
    public World World { get; }
    public Preferences Preferences { get; }
    public ManagerCollections Registry { get; }
    public FirebaseMono Backend { get; }

    /// <summary>What the game logged in this world.</summary>
    public WorldLog Logged { get; }

    public void Frame()
    {
        using (World.MakeCurrent())
            World.Update(FrameSeconds);
    }

    /// <summary>
    /// Runs frames, never ahead of real time, until <paramref name="condition"/> holds; fails after
    /// <paramref name="seconds"/> of real time.
    /// </summary>
    public void FramesUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"Waited {seconds} s for {what}");
            Frame();
            frames++;
            var ahead = TimeSpan.FromSeconds(frames * FrameSeconds) - clock.Elapsed;
            if (ahead > TimeSpan.Zero)
                Thread.Sleep(ahead);
        }
    }

    /// <summary>Runs frames for a stretch of frame time (budgets count frame time, not real time).</summary>
    public void FramesFor(float frameSeconds)
    {
        for (var t = 0f; t < frameSeconds; t += FrameSeconds)
            Frame();
    }

    public void Run(Action action)
    {
        using (World.MakeCurrent())
            action();
    }

    public void Dispose()
    {
        using (World.MakeCurrent())
            if (!World.IsQuitting)
                World.Quit();
        Logged.Dispose();
        if (_ownsRoot)
            Directory.Delete(Root, recursive: true);
    }
}
