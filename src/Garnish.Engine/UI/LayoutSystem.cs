using Garnish.Engine.Loop;
using Garnish.Engine.Objects;

namespace Garnish.Engine.UI;

/// <summary>
/// Rebuilds dirty layouts once per frame, after the game's updates and before drawing. A size, anchor or
/// hierarchy change marks its rectangle; the rebuild starts at the outermost layout controller above it and
/// runs every controller of that subtree top-down, widths first, then heights (a height may depend on a
/// width, as wrapped text does).
/// </summary>
public sealed class LayoutSystem : IFrameSystem
{
    private readonly HashSet<Transform> _dirty = new();
    private readonly List<LayoutGroup> _groups = new();
    private readonly List<Transform> _roots = new();
    private bool _rebuilding;

    /// <summary>The layout system of <paramref name="world"/>, added to its systems on first use.</summary>
    public static LayoutSystem For(World world)
    {
        var system = world.GetSystem<LayoutSystem>();
        if (system is null)
        {
            system = new LayoutSystem();
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>Asks for the layout around <paramref name="transform"/> to be rebuilt this frame.</summary>
    public void MarkForRebuild(Transform transform)
    {
        // Changes made by the rebuild itself must not schedule another one.
        if (!_rebuilding) _dirty.Add(transform);
    }

    /// <inheritdoc />
    public void Update(World world, float deltaTime) => RebuildDirty();

    /// <summary>Rebuilds every dirty layout now, for code that needs this frame's sizes at once.</summary>
    public void RebuildDirty()
    {
        // A child switched on or off changes its group's layout without touching any rectangle.
        foreach (var group in _groups)
            if (group.ActiveChildrenChanged()) _dirty.Add(group.Transform);
        if (_dirty.Count == 0) return;

        _roots.Clear();
        foreach (var t in _dirty)
        {
            if (t.GameObject is null || t.GameObject.IsDestroyed) continue;
            var root = FindRoot(t);
            if (root is not null && !_roots.Contains(root)) _roots.Add(root);
        }
        _dirty.Clear();
        _roots.RemoveAll(r => _roots.Any(other => other != r && r.IsChildOf(other)));

        _rebuilding = true;
        try
        {
            foreach (var root in _roots)
            {
                Rebuild(root, 0);
                Rebuild(root, 1);
            }
        }
        finally { _rebuilding = false; }
    }

    internal void Register(LayoutGroup group)
    {
        if (!_groups.Contains(group)) _groups.Add(group);
    }

    internal void Unregister(LayoutGroup group) => _groups.Remove(group);

    private static Transform? FindRoot(Transform changed)
    {
        var root = HasController(changed) ? changed : null;
        for (var p = changed.Parent; p is not null && HasController(p); p = p.Parent) root = p;
        return root;
    }

    private static bool HasController(Transform t)
    {
        for (var i = 0; i < t.GameObject.Components.Count; i++)
        {
            var c = t.GameObject.Components[i];
            if (c is ILayoutController && c.Enabled && !c.IsDestroyed) return true;
        }
        return false;
    }

    private static void Rebuild(Transform t, int axis)
    {
        if (t is not RectTransform || !t.GameObject.ActiveInHierarchy) return;
        // A fitter sizes the object before a group on it places the children inside that size.
        for (var i = 0; i < t.GameObject.Components.Count; i++)
        {
            var c = t.GameObject.Components[i];
            if (c is ContentSizeFitter { IsActiveAndEnabled: true } fitter) fitter.SetLayout(axis);
        }
        for (var i = 0; i < t.GameObject.Components.Count; i++)
        {
            var c = t.GameObject.Components[i];
            if (c is ILayoutController controller and not ContentSizeFitter && c.IsActiveAndEnabled) controller.SetLayout(axis);
        }
        for (var i = 0; i < t.Children.Count; i++)
        {
            var child = t.Children[i];
            Rebuild(child, axis);
        }
    }
}
