using Garnish.Engine.Objects;

namespace Garnish.Client.UI;

/// <summary>One UI group: its id and the objects hidden while the group is disabled.</summary>
public sealed class UiDisablerListener
{
    public string groupId = "";
    public List<GameObject> itemsToHide = new();
}
