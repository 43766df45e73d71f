using Garnish.Engine.Objects;

namespace Garnish.Engine.UI;

/// <summary>
/// Places its active children inside its rectangle, less the padding; children that ignore layout are
/// left alone. Derived groups say how (a row, a column, a grid).
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutElement
{
    private UiPadding _padding;
    private ChildAlignment _childAlignment;
    private int _activeSignature;

    /// <summary>Space kept free inside the edges.</summary>
    public UiPadding Padding { get => _padding; set { _padding = value; MarkDirty(); } }

    /// <summary>Where the children go when they do not fill the group.</summary>
    public ChildAlignment ChildAlignment { get => _childAlignment; set { _childAlignment = value; MarkDirty(); } }

    /// <summary>The rectangle of the group.</summary>
    protected RectTransform Rect => (RectTransform)Transform;

    /// <inheritdoc />
    public abstract void SetLayout(int axis);

    /// <inheritdoc />
    public abstract float GetPreferredSize(int axis);

    /// <summary>The children this group places, in sibling order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        for (var i = 0; i < Transform.Children.Count; i++)
        {
            var child = Transform.Children[i];
            if (LayoutUtility.TakesPartInLayout(child)) list.Add((RectTransform)child);
        }
        return list;
    }

    /// <summary>Where along an axis the alignment puts content: 0 = start, 0.5 = middle, 1 = end.</summary>
    protected float AlignmentFraction(int axis)
    {
        var index = (int)_childAlignment;
        var step = axis == 0 ? index % 3 : index / 3;
        return step * 0.5f;
    }

    /// <summary>Marks this group's layout for rebuilding.</summary>
    protected void MarkDirty()
    {
        if (GameObject is not null) LayoutSystem.For(World).MarkForRebuild(Transform);
    }

    /// <summary>True once after the set of active children changed.</summary>
    internal bool ActiveChildrenChanged()
    {
        var signature = 17;
        for (var i = 0; i < Transform.Children.Count; i++)
        {
            var child = Transform.Children[i];
            if (child.GameObject.ActiveSelf) signature = signature * 31 + child.GetHashCode();
        }
        if (signature == _activeSignature) return false;
        _activeSignature = signature;
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (Transform is not RectTransform)
        {
            Services.Logging.Log.Error($"{GetType().Name} on '{Name}' needs a RectTransform; it lays nothing out");
            return;
        }
        LayoutSystem.For(World).Register(this);
        MarkDirty();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => LayoutSystem.For(World).Unregister(this);
}
