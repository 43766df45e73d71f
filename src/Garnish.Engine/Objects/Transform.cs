using System.Numerics;

namespace Garnish.Engine.Objects;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise on screen is negative because Y grows down) and scale
/// of an object relative to its parent, and the parent-child tree itself.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _worldMatrix;
    private long _worldMatrixStamp = -1;

    /// <summary>The object this transform belongs to; set when the object is created.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    public Vector2 LocalPosition { get => _localPosition; set { _localPosition = value; MarkMoved(); OnChanged(); } }
    public float LocalRotation { get => _localRotation; set { _localRotation = value; MarkMoved(); OnChanged(); } }
    public Vector2 LocalScale { get => _localScale; set { _localScale = value; MarkMoved(); OnChanged(); } }

    /// <summary>Local space to parent space: scale, then rotate, then translate.</summary>
    /// <remarks>An override must call <see cref="MarkMoved"/> whenever what it depends on changes.</remarks>
    public virtual Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(_localPosition);

    /// <summary>Local space to world space.</summary>
    /// <remarks>Kept until any transform of the world moves, so drawing and hit-testing a tree costs one product per node.</remarks>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var stamp = MoveStamp;
            if (stamp >= 0 && stamp == _worldMatrixStamp) return _worldMatrix;
            var matrix = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
            _worldMatrix = matrix;
            _worldMatrixStamp = stamp;
            return matrix;
        }
    }

    /// <summary>Position in world space.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>Rotation in world space, in degrees.</summary>
    public float Rotation => Parent is null ? _localRotation : _localRotation + Parent.Rotation;

    /// <summary>Scale in world space (ignores skew from rotated, non-uniformly scaled parents).</summary>
    public Vector2 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    /// <summary>Moves this transform under <paramref name="parent"/> (null = scene root), last among siblings.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child");

        var world = Position;
        var wasActive = GameObject.ActiveInHierarchy;
        if (Parent is not null) Parent._children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);

        Parent = parent;
        MarkMoved();
        if (parent is not null)
        {
            parent._children.Add(this);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);

        if (keepWorldPosition) Position = world;
        OnChanged();
        OnParentChanged();
        GameObject.HierarchyActiveMayHaveChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Parent.OnChildrenReordered();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a name path like "Panel/Title" (direct children at each step).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Converts a world position into this transform's local space.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>
    /// The world's count of transform changes, which dates cached matrices and sizes; -1 (cache nothing)
    /// before the transform belongs to an object.
    /// </summary>
    protected long MoveStamp => GameObject is { } go ? go.World.TransformChanges : -1;

    /// <summary>Tells the world that this transform moved, turned, scaled or resized, so cached matrices and sizes are recomputed.</summary>
    protected void MarkMoved()
    {
        if (GameObject is { } go) go.World.TransformChanges++;
    }

    /// <summary>Called after position, rotation or scale changed.</summary>
    protected virtual void OnChanged() { }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called after the order of the children changed.</summary>
    protected virtual void OnChildrenReordered() { }

    internal void DetachChild(Transform child) => _children.Remove(child);
}
