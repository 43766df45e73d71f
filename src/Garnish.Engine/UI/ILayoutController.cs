namespace Garnish.Engine.UI;

/// <summary>Something that sizes or places rectangles (layout groups, content size fitters); run by <see cref="LayoutSystem"/>.</summary>
public interface ILayoutController
{
    /// <summary>Applies the layout along <paramref name="axis"/> (0 = horizontal, then 1 = vertical).</summary>
    void SetLayout(int axis);
}
