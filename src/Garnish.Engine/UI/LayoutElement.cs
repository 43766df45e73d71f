using Garnish.Engine.Objects;

namespace Garnish.Engine.UI;

/// <summary>Overrides the preferred size layout groups see for its object, or takes the object out of layout.</summary>
public sealed class LayoutElement : Component
{
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private bool _ignoreLayout;

    /// <summary>Preferred width in reference units; negative means "ask the object's other layout elements".</summary>
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; MarkDirty(); } }

    /// <summary>Preferred height in reference units; negative means "ask the object's other layout elements".</summary>
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; MarkDirty(); } }

    /// <summary>When set, layout groups leave the object where it is and do not count it.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; MarkDirty(); } }

    private void MarkDirty()
    {
        if (GameObject is not null) LayoutSystem.For(World).MarkForRebuild(Transform);
    }
}
