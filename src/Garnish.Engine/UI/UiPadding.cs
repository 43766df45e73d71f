namespace Garnish.Engine.UI;

/// <summary>Space kept free inside a layout group's edges, in reference units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same padding on every side.</summary>
    public static UiPadding All(float value) => new(value, value, value, value);

    /// <summary>The padding at the start and the end of one axis (0 = left and right, 1 = top and bottom).</summary>
    public (float Start, float End) Along(int axis) => axis == 0 ? (Left, Right) : (Top, Bottom);
}
