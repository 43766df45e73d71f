namespace Garnish.Engine.UI;

/// <summary>Something that knows how big its object would like to be (texts, images, layout groups).</summary>
public interface ILayoutElement
{
    /// <summary>The preferred size along <paramref name="axis"/> (0 = width, 1 = height), in reference units.</summary>
    float GetPreferredSize(int axis);
}
