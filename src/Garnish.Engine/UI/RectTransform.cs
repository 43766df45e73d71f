using System.Numerics;
using Garnish.Engine.Loop;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.UI;

/// <summary>
/// A transform laid out against its parent's rectangle, in reference units (1080 x 1920, Y down).
/// Anchors are fractions of the parent rectangle from its top left ((0, 0) top left, (1, 1) bottom right);
/// the pivot is the fraction of this rectangle that <see cref="AnchoredPosition"/> places, relative to the
/// anchor reference point. A rect transform without a rect-transform parent lays out against the whole
/// reference area, so a canvas root fills the screen.
/// </summary>
/// <remarks>
/// <see cref="AnchoredPosition"/> is the transform's <see cref="Transform.LocalPosition"/>, so tweens that
/// move the local position move the anchored position. Set positions through it rather than through the
/// world <see cref="Transform.Position"/>, which knows nothing of anchors.
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private float _feedbackScale = 1;
    private Transform? _previousParent;
    private Vector2 _size;
    private long _sizeStamp = -1;

    /// <summary>Top-left anchor corner as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }

    /// <summary>Bottom-right anchor corner as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }

    /// <summary>The point of this rectangle, as a fraction of its size from the top left, that is positioned, scaled and rotated about.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }

    /// <summary>Size added to the distance between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => LocalPosition; set => LocalPosition = value; }

    /// <summary>A press feedback scale on top of <see cref="Transform.LocalScale"/>, so buttons shrink without fighting scale tweens.</summary>
    internal float FeedbackScale { get => _feedbackScale; set { _feedbackScale = value; MarkMoved(); RectChanged?.Invoke(); } }

    /// <summary>Raised after anything that moves or resizes this rectangle changed.</summary>
    public event Action? RectChanged;

    /// <summary>The rectangle of the parent this one is laid out against, in the parent's local frame.</summary>
    public RectF ParentRect => Parent is RectTransform p
        ? p.Rect
        : new RectF(0, 0, ScreenMapping.ReferenceSize.X, ScreenMapping.ReferenceSize.Y);

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            // Kept like the world matrix: a deep tree would otherwise walk its parents' sizes for every child.
            var stamp = MoveStamp;
            if (stamp >= 0 && stamp == _sizeStamp) return _size;
            var p = ParentRect;
            var size = new Vector2((_anchorMax.X - _anchorMin.X) * p.Width, (_anchorMax.Y - _anchorMin.Y) * p.Height) + _sizeDelta;
            _size = size;
            _sizeStamp = stamp;
            return size;
        }
    }

    /// <summary>This rectangle in its own local frame (the pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Local frame to parent frame: the anchor reference point and anchored position, then rotation and scale about the pivot.</summary>
    public override Matrix3x2 LocalMatrix
    {
        get
        {
            var p = ParentRect;
            var min = new Vector2(p.X + _anchorMin.X * p.Width, p.Y + _anchorMin.Y * p.Height);
            var max = new Vector2(p.X + _anchorMax.X * p.Width, p.Y + _anchorMax.Y * p.Height);
            var reference = min + (max - min) * _pivot;
            return Matrix3x2.CreateScale(LocalScale * _feedbackScale)
                   * Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f)
                   * Matrix3x2.CreateTranslation(reference + LocalPosition);
        }
    }

    /// <summary>The four corners in reference space, clockwise from the top left.</summary>
    public (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft) WorldCorners()
    {
        var r = Rect;
        var m = WorldMatrix;
        return (Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.Right, r.Y), m),
                Vector2.Transform(new Vector2(r.Right, r.Bottom), m), Vector2.Transform(new Vector2(r.X, r.Bottom), m));
    }

    /// <summary>The axis-aligned rectangle around the corners, in reference space.</summary>
    public RectF WorldRect
    {
        get
        {
            var (a, b, c, d) = WorldCorners();
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The centre of the rectangle in reference space (where automation taps).</summary>
    public Vector2 WorldCentre
    {
        get
        {
            var r = Rect;
            return TransformPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }
    }

    /// <summary>True when a reference-space point lies inside the rectangle, rotation and scale included.</summary>
    public bool ContainsReferencePoint(Vector2 reference)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse)) return false;
        var local = Vector2.Transform(reference, inverse);
        return Rect.Contains(local.X, local.Y);
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height) keeping the anchors, as layouts and fitters do.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var p = ParentRect;
        var anchored = axis == 0 ? (_anchorMax.X - _anchorMin.X) * p.Width : (_anchorMax.Y - _anchorMin.Y) * p.Height;
        var delta = _sizeDelta;
        if (axis == 0) delta.X = size - anchored; else delta.Y = size - anchored;
        SizeDelta = delta;
    }

    /// <summary>
    /// Places this rectangle along one axis at <paramref name="inset"/> from the parent's top (or left) edge
    /// with <paramref name="size"/>; the anchors on that axis move to that edge. Layout groups use this.
    /// </summary>
    public void SetInsetAndSizeFromParentStart(int axis, float inset, float size)
    {
        var min = _anchorMin;
        var max = _anchorMax;
        var delta = _sizeDelta;
        var position = LocalPosition;
        if (axis == 0) { min.X = 0; max.X = 0; delta.X = size; position.X = inset + size * _pivot.X; }
        else { min.Y = 0; max.Y = 0; delta.Y = size; position.Y = inset + size * _pivot.Y; }
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = delta;
        LocalPosition = position;
        Changed();
    }

    /// <summary>Stretches the rectangle over the whole parent rectangle.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        LocalPosition = Vector2.Zero;
        Changed();
    }

    // Moving, turning and scaling never change a layout (sizes do), so a scrolling list does not relayout.
    /// <inheritdoc />
    protected override void OnChanged() => RectChanged?.Invoke();

    /// <inheritdoc />
    protected override void OnParentChanged()
    {
        if (_previousParent is not null) LayoutSystem.For(GameObject.World).MarkForRebuild(_previousParent);
        _previousParent = Parent;
        Changed();
    }

    /// <inheritdoc />
    protected override void OnChildrenReordered() => LayoutSystem.For(GameObject.World).MarkForRebuild(this);

    private void Changed()
    {
        MarkMoved();
        if (GameObject is not null) LayoutSystem.For(GameObject.World).MarkForRebuild(this);
        RectChanged?.Invoke();
    }
}
