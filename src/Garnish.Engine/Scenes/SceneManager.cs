using System.Collections;
using Garnish.Engine.Objects;

namespace Garnish.Engine.Scenes;

/// <summary>
/// Knows one builder per scene name, loads scenes over frames and unloads them. One scene builds a step or
/// activates a frame: screens asked for together (a tab and its panel) take turns rather than share a frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, SceneBuilder> _builders = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingLoad> _loads = new();
    private readonly List<(Scene Scene, SceneOperation Op)> _unloads = new();
    private Scene? _building;
    private Scene _active;

    internal SceneManager(World world)
    {
        _world = world;
        _active = new Scene("") { IsActivated = true };
        _loaded.Add(_active);
    }

    /// <summary>Raised when a scene's objects have become active.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The scene new objects join when no scene is being built.</summary>
    public Scene ActiveScene
    {
        get => _active;
        set
        {
            if (!_loaded.Contains(value)) throw new InvalidOperationException($"Scene '{value.Name}' is not loaded");
            _active = value;
        }
    }

    internal Scene SceneForNewObjects => _building ?? _active;

    /// <summary>Registers the builder of a scene name. A name has one builder.</summary>
    public void Register(string name, SceneBuilder builder)
    {
        if (!_builders.TryAdd(name, builder)) throw new InvalidOperationException($"Scene '{name}' already has a builder");
    }

    public bool HasBuilder(string name) => _builders.ContainsKey(name);

    /// <summary>Takes the builder of a scene name away, as a build without that screen has none; loaded scenes stay.</summary>
    public bool Unregister(string name) => _builders.Remove(name);

    public bool IsSceneLoaded(string name) => _loaded.Any(s => s.Name == name && s.IsActivated);

    public Scene? GetScene(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Whether the scene of that name that <see cref="UnloadAsync"/> would take has an unload pending.</summary>
    public bool IsSceneUnloading(string name)
    {
        var scene = _loaded.LastOrDefault(s => s.Name == name);
        return scene is not null && _unloads.Any(unload => unload.Scene == scene);
    }

    /// <summary>Starts loading a scene; it builds over the coming frames.</summary>
    public SceneOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new InvalidOperationException($"Scene '{name}' has no builder");
        var scene = new Scene(name);
        var replaced = mode == LoadSceneMode.Single ? _loaded.ToArray() : Array.Empty<Scene>();
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single)
        {
            _loads.Clear();
            _active = scene;
            foreach (var s in replaced) UnloadNow(s);
        }
        var op = new SceneOperation(name, true);
        _loads.Add(new PendingLoad(scene, builder, mode, op));
        return op;
    }

    /// <summary>Loads and activates a scene within this call (tests, the first boot scene).</summary>
    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = LoadAsync(name, mode);
        var pending = _loads.First(l => l.Op == op);
        while (!op.IsDone) Advance(pending);
        _loads.Remove(pending);
        return pending.Scene;
    }

    /// <summary>Starts unloading a loaded scene; its objects are destroyed at the next scene step.</summary>
    public SceneOperation UnloadAsync(string name)
    {
        var scene = _loaded.LastOrDefault(s => s.Name == name)
                    ?? throw new InvalidOperationException($"Scene '{name}' is not loaded");
        var op = new SceneOperation(name, false);
        _unloads.Add((scene, op));
        return op;
    }

    /// <summary>One frame of scene work: every unload completes, and the first load with work to do builds a step or activates.</summary>
    internal void Step()
    {
        foreach (var (scene, op) in _unloads.ToArray())
        {
            _unloads.Remove((scene, op));
            if (scene.IsLoaded) UnloadNow(scene);
            op.Complete();
        }
        foreach (var load in _loads.ToArray())
        {
            var worked = Advance(load);
            if (load.Op.IsDone) _loads.Remove(load);
            if (worked) break;
        }
    }

    // True when the load built a step or activated its scene; false when it only waited or found its scene gone.
    private bool Advance(PendingLoad load)
    {
        if (!load.Scene.IsLoaded) { load.Op.Complete(); return false; }
        if (!load.Built)
        {
            var previous = _building;
            _building = load.Scene;
            try
            {
                load.Routine ??= load.Builder(load.Scene) ?? Empty();
                if (load.Routine.MoveNext())
                {
                    load.Steps++;
                    load.Op.Progress = load.Routine.Current is float f
                        ? 0.9f * Math.Clamp(f, 0f, 1f)
                        : 0.9f * (1f - 1f / (1f + load.Steps));
                    return true;
                }
            }
            catch (Exception e)
            {
                _world.ReportError($"building scene '{load.Scene.Name}'", e);
            }
            finally { _building = previous; }
            load.Built = true;
            load.Op.Progress = 0.9f;
            if (!load.Op.AllowSceneActivation) return true;
        }
        else if (!load.Op.AllowSceneActivation) return false;

        load.Scene.IsActivated = true;
        foreach (var root in load.Scene.RootObjects.ToArray())
            _world.Lifecycle.RefreshTree(root);
        load.Op.Complete();
        SceneLoaded?.Invoke(load.Scene, load.Mode);
        return true;
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
            _world.Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        scene.IsActivated = false;
        _loaded.Remove(scene);
        if (_active == scene)
            _active = _loaded.LastOrDefault(s => s.IsActivated) ?? AddEmptyScene();
        SceneUnloaded?.Invoke(scene);
    }

    private Scene AddEmptyScene()
    {
        var s = new Scene("") { IsActivated = true };
        _loaded.Add(s);
        return s;
    }

    private static IEnumerator Empty() { yield break; }

    private sealed class PendingLoad(Scene scene, SceneBuilder builder, LoadSceneMode mode, SceneOperation op)
    {
        public Scene Scene { get; } = scene;
        public SceneBuilder Builder { get; } = builder;
        public LoadSceneMode Mode { get; } = mode;
        public SceneOperation Op { get; } = op;
        public IEnumerator? Routine;
        public bool Built;
        public int Steps;
    }
}
