using Garnish.Engine.Objects;

namespace Garnish.Engine.UI;

/// <summary>Reads the sizes layout asks for.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The preferred size of <paramref name="rect"/> along <paramref name="axis"/>: a <see cref="LayoutElement"/>
    /// override, else the largest answer of its enabled <see cref="ILayoutElement"/>s, else its current size.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        var go = rect.GameObject;
        var element = go.GetComponent<LayoutElement>();
        if (element is { Enabled: true })
        {
            var overridden = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (overridden >= 0) return overridden;
        }
        var found = false;
        var best = 0f;
        for (var i = 0; i < go.Components.Count; i++)
        {
            var c = go.Components[i];
            if (c is not ILayoutElement e || !c.Enabled || c.IsDestroyed) continue;
            found = true;
            best = MathF.Max(best, e.GetPreferredSize(axis));
        }
        return found ? best : axis == 0 ? rect.Size.X : rect.Size.Y;
    }

    /// <summary>True when layout groups place this object: active and not set to ignore layout.</summary>
    public static bool TakesPartInLayout(Transform child) =>
        child is RectTransform && child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed
        && child.GameObject.GetComponent<LayoutElement>() is not { Enabled: true, IgnoreLayout: true };
}
