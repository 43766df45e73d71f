namespace Garnish.Engine.UI;

/// <summary>A row or a column of children with spacing; optionally sizing them and stretching them to fill.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlChildWidth;
    private bool _controlChildHeight;
    private bool _childForceExpandWidth;
    private bool _childForceExpandHeight;

    /// <summary>Space between neighbouring children, in reference units.</summary>
    public float Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }

    /// <summary>When set, the group sets its children's widths (preferred, or expanded); else they keep their own.</summary>
    public bool ControlChildWidth { get => _controlChildWidth; set { _controlChildWidth = value; MarkDirty(); } }

    /// <summary>When set, the group sets its children's heights (preferred, or expanded); else they keep their own.</summary>
    public bool ControlChildHeight { get => _controlChildHeight; set { _controlChildHeight = value; MarkDirty(); } }

    /// <summary>When set, children share the free width (along a row) or take the full width (in a column).</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; MarkDirty(); } }

    /// <summary>When set, children share the free height (in a column) or take the full height (along a row).</summary>
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; MarkDirty(); } }

    /// <summary>The axis children follow one another along: 0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    /// <inheritdoc />
    public override float GetPreferredSize(int axis)
    {
        var (start, end) = Padding.Along(axis);
        var children = LayoutChildren();
        var total = 0f;
        foreach (var child in children)
        {
            var size = ChildSize(child, axis);
            total = axis == MainAxis ? total + size : MathF.Max(total, size);
        }
        if (axis == MainAxis && children.Count > 1) total += _spacing * (children.Count - 1);
        return start + end + total;
    }

    /// <inheritdoc />
    public override void SetLayout(int axis)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var (start, end) = Padding.Along(axis);
        var available = (axis == 0 ? Rect.Size.X : Rect.Size.Y) - start - end;
        var control = axis == 0 ? _controlChildWidth : _controlChildHeight;
        var expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = AlignmentFraction(axis);

        if (axis != MainAxis)
        {
            foreach (var child in children)
            {
                var size = control && expand ? available : ChildSize(child, axis);
                var offset = start + (available - size) * alignment;
                Place(child, axis, offset, size, control);
            }
            return;
        }

        var sizes = new float[children.Count];
        var used = _spacing * (children.Count - 1);
        for (var i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSize(children[i], axis);
            used += sizes[i];
        }
        var free = available - used;
        if (expand && free > 0)
        {
            // Children that the group sizes grow; children keeping their size get the share as extra gap.
            var share = free / children.Count;
            if (control) for (var i = 0; i < sizes.Length; i++) sizes[i] += share;
            free = 0;
            var position = start;
            for (var i = 0; i < children.Count; i++)
            {
                var slot = control ? sizes[i] : sizes[i] + share;
                Place(children[i], axis, position + (slot - sizes[i]) * alignment, sizes[i], control);
                position += slot + _spacing;
            }
            return;
        }
        var cursor = start + MathF.Max(free, 0) * alignment;
        for (var i = 0; i < children.Count; i++)
        {
            Place(children[i], axis, cursor, sizes[i], control);
            cursor += sizes[i] + _spacing;
        }
    }

    private float ChildSize(RectTransform child, int axis)
    {
        var control = axis == 0 ? _controlChildWidth : _controlChildHeight;
        return control ? LayoutUtility.GetPreferredSize(child, axis) : axis == 0 ? child.Size.X : child.Size.Y;
    }

    private static void Place(RectTransform child, int axis, float inset, float size, bool control) =>
        child.SetInsetAndSizeFromParentStart(axis, inset, control ? size : axis == 0 ? child.Size.X : child.Size.Y);
}
