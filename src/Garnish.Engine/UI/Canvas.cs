using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.UI;

/// <summary>
/// The root of a screen-space overlay: its object's <see cref="RectTransform"/> subtree is drawn over the
/// 2D world in the 1080 x 1920 reference space, letterboxed onto the window. Canvases draw in
/// <see cref="SortingOrder"/> (higher on top) and are hit-tested in the reverse order. A canvas below
/// another canvas is drawn as part of its parent.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Drawing order among canvases: higher is drawn later, on top, and hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>True when no canvas sits above this one (only root canvases are drawn and hit-tested by themselves).</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>(includeInactive: true) is null;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (Transform is not RectTransform)
            Log.Error($"Canvas '{Name}' has no RectTransform; create its object with new GameObject(name, new RectTransform())");
        CanvasSet.For(World).Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => CanvasSet.For(World).Remove(this);
}
