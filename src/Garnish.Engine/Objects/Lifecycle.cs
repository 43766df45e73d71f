/*
 * Moves components through their callbacks by comparing what each one should be doing with flags
 * recording what it has already been told. Refresh does that comparison, maintains the live and
 * framed lists and queues first starts, which RunStarts later drains. RunUpdates and Broadcast
 * then walk copies of those lists, so callbacks may enable, disable or destroy components
 * meanwhile. Destruction requests only queue up until ProcessDestroyQueue tears them down, and
 * callbacks go through Invoke, which reports exceptions instead of letting them end the pass.
 */
using System.Reflection;

namespace Garnish.Engine.Objects;

/// <summary>
/// Drives components through their lifecycle: awake, enable, start, per-frame calls, disable and the
/// deferred destruction at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private static readonly Dictionary<Type, (bool Update, bool LateUpdate)> Overrides = new();

    private readonly World _world;
    private readonly List<Component> _live = new();
    // The live components with a per-frame call of their own: most (pictures, texts, layout) have none.
    private readonly List<Component> _framed = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    /// <summary>
    /// Scratch copy shared by RunStarts, RunUpdates and Broadcast. Those passes must not run inside
    /// one another: refilling the list would invalidate the outer enumeration.
    /// </summary>
    private readonly List<Component> _snapshot = new();

    internal Lifecycle(World world) => _world = world;

    /// <summary>Components currently enabled on active objects, in the order they became so.</summary>
    public IReadOnlyList<Component> Live => _live;

    /// <summary>Brings one component's state in line with its object's activity and its enabled flag.</summary>
    internal void Refresh(Component c)
    {
        if (c.Destroyed) return;
        var objectActive = c.GameObject.ActiveInHierarchy;
        if (objectActive && !c.Awoken)
        {
            // Set before the call, because Awake may change Enabled or the active flag and
            // re-enter Refresh, which must not wake the component twice.
            c.Awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        }

        // Enabled is read after Awake, so a component that disables itself there gets neither
        // OnEnable nor OnDisable.
        var shouldRun = objectActive && c.Enabled;
        if (shouldRun && !c.EnabledCalled)
        {
            // The flag and lists are updated before OnEnable, so a component that disables itself
            // inside it takes the branch below and leaves the lists properly.
            c.EnabledCalled = true;
            _live.Add(c);
            if (HasFrameCalls(c)) _framed.Add(c);
            if (!c.Started) _pendingStart.Add(c);
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!shouldRun && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Unlive(c);
            Invoke(c, static x => x.OnDisable(), "OnDisable");
            // Switching off only the component leaves its routines running; deactivating its
            // object stops them.
            if (!objectActive) _world.Routines.StopAll(c);
        }
    }

    internal void RefreshTree(GameObject root)
    {
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.Components.ToArray())
                Refresh(c);
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_pendingStart);
        // Emptied before any Start runs, so components enabled by a Start wait for the next call.
        _pendingStart.Clear();
        foreach (var c in _snapshot)
        {
            // A component enabled, disabled and enabled again before this pass is queued twice;
            // the second entry stops here.
            if (c.Started) continue;
            // One disabled since it was queued is queued again by Refresh when it is enabled: keeping it here
            // would test every hidden component of a screen every frame.
            if (!c.IsActiveAndEnabled) { if (c.EnabledCalled && !c.Destroyed) _pendingStart.Add(c); continue; }
            c.Started = true;
            Invoke(c, static x => x.Start(), "Start");
        }
    }

    internal void RunUpdates(bool late)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_framed);
        foreach (var c in _snapshot)
        {
            // Skips components disabled earlier in this pass, and those enabled too recently to
            // have had Start.
            if (!c.EnabledCalled || !c.Started) continue;
            var o = c.FrameCalls!.Value;
            if (late ? !o.LateUpdate : !o.Update) continue;
            if (late) Invoke(c, static x => x.LateUpdate(), "LateUpdate");
            else Invoke(c, static x => x.Update(), "Update");
        }
    }

    internal void Broadcast(Action<Component> call, string what)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_live);
        foreach (var c in _snapshot)
            if (c.EnabledCalled) Invoke(c, call, what);
    }

    internal void ScheduleDestroy(GameObject obj)
    {
        if (!_destroyObjects.Contains(obj)) _destroyObjects.Add(obj);
    }

    internal void ScheduleDestroy(Component c)
    {
        if (!_destroyComponents.Contains(c)) _destroyComponents.Add(c);
    }

    /// <summary>Runs the destruction requested during the frame.</summary>
    internal void ProcessDestroyQueue()
    {
        // Destroying can request more destruction (OnDestroy handlers); loop until quiet.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            // Copying and clearing first sends requests made by the callbacks into the next round.
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
    }

    /// <summary>Destroys an object and its subtree at once (scene unloading, quitting).</summary>
    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var tree = obj.SelfAndDescendants().ToList();
        // The tree lists parents before children, so walking it backwards tears down descendants
        // first. Objects are marked destroyed only after all their components' callbacks have run.
        for (var i = tree.Count - 1; i >= 0; i--)
            foreach (var c in tree[i].Components.ToArray())
                DestroyComponentNow(c, keepOnObject: true);
        foreach (var o in tree) o.IsDestroyed = true;
        if (obj.Transform.Parent is { } parent) parent.DetachChild(obj.Transform);
        else obj.Scene.RemoveRoot(obj);
    }

    private void DestroyComponentNow(Component c, bool keepOnObject = false)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Unlive(c);
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        // Set after OnDisable but before OnDestroy, so during OnDestroy GetComponent no longer
        // finds the component and Refresh ignores it.
        c.Destroyed = true;
        _world.Routines.StopAll(c);
        _pendingStart.Remove(c);
        // A component whose object was never active had no Awake, so it gets no OnDestroy either.
        if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        if (!keepOnObject) c.GameObject.RemoveComponent(c);
    }

    private void Unlive(Component c)
    {
        _live.Remove(c);
        if (HasFrameCalls(c)) _framed.Remove(c);
    }

    private static bool HasFrameCalls(Component c)
    {
        var o = c.FrameCalls ??= OverridesOf(c.GetType());
        return o.Update || o.LateUpdate;
    }

    private void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { _world.ReportError($"{what} of {c}", e); }
    }

    private static (bool Update, bool LateUpdate) OverridesOf(Type t)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var o)) return o;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            // The declaring type is the most derived class that defines the method, so an override
            // inherited from an intermediate base counts too. A type overriding only Update yields
            // (true, false).
            var u = t.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            var l = t.GetMethod(nameof(Component.LateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            return Overrides[t] = (u, l);
        }
    }
}
