using Garnish.Engine.Animation;
using Garnish.Engine.Objects;

namespace Garnish.Engine.UI;

/// <summary>
/// Fades, disables or lets clicks through a whole subtree. Settings combine with the groups above:
/// alphas multiply, and one non-interactable or non-blocking group switches its subtree off, unless a
/// group below ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component, IHasAlpha
{
    private float _alpha = 1;

    /// <inheritdoc />
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0, 1); }

    /// <summary>Whether buttons, toggles and sliders below react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the graphics below can be hit; when off, pointer events reach what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, the groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>True when every group from <paramref name="go"/> upwards (up to one ignoring its parents) is interactable.</summary>
    public static bool IsInteractable(GameObject go) => AllGroupsAllow(go, static g => g.Interactable);

    /// <summary>True when every group from <paramref name="go"/> upwards (up to one ignoring its parents) blocks raycasts.</summary>
    public static bool BlocksRaycastsAt(GameObject go) => AllGroupsAllow(go, static g => g.BlocksRaycasts);

    /// <summary>The product of the alphas of the groups from <paramref name="go"/> upwards.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        var alpha = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not { Enabled: true }) continue;
            alpha *= group.Alpha;
            if (group.IgnoreParentGroups) break;
        }
        return alpha;
    }

    private static bool AllGroupsAllow(GameObject go, Func<CanvasGroup, bool> allows)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not { Enabled: true }) continue;
            if (!allows(group)) return false;
            if (group.IgnoreParentGroups) break;
        }
        return true;
    }
}
