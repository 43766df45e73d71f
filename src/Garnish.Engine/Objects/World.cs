using Garnish.Engine.Loop;
using Garnish.Engine.Platform;
using Garnish.Engine.Routines;
using Garnish.Engine.Scenes;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Objects;

/// <summary>
/// One running game: its scenes and objects, routines, time, engine systems and services. The frame loop
/// makes its world current on the main thread, so objects created anywhere in game code join it.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? _current;

    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<IDrawStage> _drawStages = new();
    private readonly List<IFrameSystem> _systemsThisFrame = new();

    /// <summary>Creates a world and makes it current on this thread.</summary>
    public World()
    {
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>The world of this thread, if any.</summary>
    public static World? Current => _current;

    /// <summary>Makes this world current on this thread until the returned scope is disposed.</summary>
    public WorldScope MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new WorldScope(previous);
    }

    /// <summary>Puts back the world that was current before a scope began.</summary>
    internal static void Restore(World? previous) => _current = previous;

    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public FrameTime Time { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public ScreenMapping Screen { get; } = new();

    /// <summary>The input stage, installed by the input system.</summary>
    public IInputStage? Input { get; set; }

    /// <summary>Where errors inside game code go (a log sink); the frame goes on.</summary>
    public Action<string, Exception> ErrorSink { get; set; } =
        (what, e) => Log.Error($"{what} failed: {e.GetType().Name}: {e.Message} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");

    /// <summary>Counts changes to any transform of this world; cached matrices and sizes older than it are stale.</summary>
    internal long TransformChanges { get; set; }

    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Raised once every live component was told of the quit and before any object is destroyed: work that must
    /// see everything the components saved on quit (a last upload, say) goes here.
    /// </summary>
    public event Action? AfterApplicationQuit;

    /// <summary>Raised after the quit broadcast, when the host should close.</summary>
    public event Action? QuitRequested;

    internal void ReportError(string what, Exception e) => ErrorSink(what, e);

    /// <summary>Registers a service object under its type (and replaces an earlier one).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"Service {typeof(T).Name} is not registered");

    /// <summary>Adds an engine system; systems update in the order added, after the game's updates.</summary>
    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        // Asked on every rectangle change (layout marking), so no LINQ here.
        foreach (var system in _systems)
            if (system is T found) return found;
        return null;
    }

    public void AddDrawStage(IDrawStage stage)
    {
        if (_drawStages.Contains(stage)) return;
        _drawStages.Add(stage);
        _drawStages.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>
    /// Runs one frame: input, main-thread completions, starts, routines, scene work, the game's updates,
    /// engine systems (animators, tweens, layout), end-of-frame routines, deferred destruction.
    /// </summary>
    public void Update(float deltaTime, InputSnapshot? input = null)
    {
        using var _ = MakeCurrent();
        Time.Advance(deltaTime);
        if (input is not null) Input?.Process(input, this);
        MainThread.Drain();
        Lifecycle.RunStarts();
        Routines.ResumeFrame(Time.DeltaTime);
        Scenes.Step();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates(late: false);
        Lifecycle.RunUpdates(late: true);
        // A system may add another while updating; that one starts next frame.
        _systemsThisFrame.Clear();
        _systemsThisFrame.AddRange(_systems);
        foreach (var system in _systemsThisFrame)
        {
            try { system.Update(this, Time.DeltaTime); }
            catch (Exception e) { ReportError(system.GetType().Name, e); }
        }
        Routines.ResumeEndOfFrame();
        Lifecycle.ProcessDestroyQueue();
    }

    /// <summary>Draws the frame: every draw stage in order (world cameras, then canvases).</summary>
    public void Draw(IGraphicsDevice device)
    {
        using var _ = MakeCurrent();
        foreach (var stage in _drawStages)
        {
            try { stage.Draw(this, device); }
            catch (Exception e) { ReportError($"drawing {stage.GetType().Name}", e); }
        }
    }

    /// <summary>Tells every live component that the application paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        using var _ = MakeCurrent();
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Tells every live component that the application quits, then destroys every object.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        using var _ = MakeCurrent();
        Lifecycle.Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        try { AfterApplicationQuit?.Invoke(); }
        catch (Exception e) { ReportError("after-quit work", e); }
        foreach (var scene in Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                Lifecycle.DestroyNow(root);
        QuitRequested?.Invoke();
    }

    /// <summary>Asks the host to quit at the end of this frame (the game's own quit button).</summary>
    public void RequestQuit() => MainThread.Post(Quit);

    // ---- finding objects ----

    /// <summary>Every object in every loaded scene, depth first; inactive ones only when asked.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = false)
    {
        foreach (var scene in Scenes.LoadedScenes.ToArray())
            foreach (var o in scene.AllObjects())
                if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy)) yield return o;
    }

    public GameObject? Find(string name, bool includeInactive = false) =>
        AllObjects(includeInactive).FirstOrDefault(o => o.Name == name);

    public GameObject? FindWithTag(string tag, bool includeInactive = false) =>
        AllObjects(includeInactive).FirstOrDefault(o => o.Tag == tag);

    public List<GameObject> FindAllWithTag(string tag, bool includeInactive = false) =>
        AllObjects(includeInactive).Where(o => o.Tag == tag).ToList();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c is not null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o.GetComponents<T>())
                list.Add(c);
        return list;
    }
}
