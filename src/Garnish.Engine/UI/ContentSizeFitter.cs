using Garnish.Engine.Objects;

namespace Garnish.Engine.UI;

/// <summary>Sizes its rectangle to the preferred size of its content (a layout group or a text on the same object).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    /// <summary>How the width is fitted.</summary>
    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; MarkDirty(); } }

    /// <summary>How the height is fitted.</summary>
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; MarkDirty(); } }

    /// <inheritdoc />
    public void SetLayout(int axis)
    {
        if (Transform is not RectTransform rect) return;
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.PreferredSize) rect.SetSizeWithCurrentAnchors(axis, LayoutUtility.GetPreferredSize(rect, axis));
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => MarkDirty();

    private void MarkDirty()
    {
        if (GameObject is not null) LayoutSystem.For(World).MarkForRebuild(Transform);
    }
}
