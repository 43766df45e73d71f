using Garnish.Engine.Objects;

namespace Garnish.Client.UI;

/// <summary>One tab of the navigation panel.</summary>
public sealed class MainNavController : Component
{
    /// <summary>The highlight shown while this tab is the active one.</summary>
    public GameObject? activeDisplay;

    public void SetHighlighted(bool highlighted) => activeDisplay?.SetActive(highlighted);
}
