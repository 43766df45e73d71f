using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.UI;

/// <summary>
/// Leaves out of drawing and hit-testing the children of its object whose rectangle lies wholly outside
/// <see cref="Viewport"/>: the items of a long scrolled list, of which only a screenful shows. Each child's
/// own subtree must lie within the child's rectangle, as the cells of a list or grid do.
/// </summary>
public sealed class ChildCulling : Component
{
    /// <summary>The rectangle the children are seen through (a scroll view's masked viewport).</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>The viewport's bounds in reference space, or null when nothing is to be culled.</summary>
    internal RectF? Bounds => Enabled && Viewport is { } v ? v.WorldRect : null;

    internal static bool Outside(Transform child, RectF? bounds)
    {
        if (bounds is not { } b || child is not RectTransform rect) return false;
        var r = rect.WorldRect;
        return r.Right <= b.X || r.X >= b.Right || r.Bottom <= b.Y || r.Y >= b.Bottom;
    }
}
