using System.Numerics;
using Garnish.Engine.Objects;

namespace Garnish.Engine.World2D;

/// <summary>
/// A shape on a world object that pointer events and hit tests reach. Its shape is in the object's local
/// units, so it moves, turns and scales with the object.
/// </summary>
public abstract class TouchArea : Component
{
    /// <summary>
    /// A trigger reports touches but blocks nothing: world hit tests that leave triggers out, and the
    /// world raycaster when told to, pass through it.
    /// </summary>
    public bool IsTrigger { get; set; }

    /// <summary>Where the shape's origin sits in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>True when <paramref name="worldPoint"/> lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => ContainsLocal(Transform.InverseTransformPoint(worldPoint) - Offset);

    /// <summary>True when a point in the shape's own units (offset removed) lies inside it.</summary>
    protected abstract bool ContainsLocal(Vector2 point);

    /// <inheritdoc />
    protected internal override void OnEnable() => WorldSpace2D.For(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => WorldSpace2D.For(World).Remove(this);
}
