using Garnish.Engine.Objects;

namespace Garnish.Client.UI;

/// <summary>
/// Shows and hides groups of interface objects by group id, such as the bottom bar while a popup covers it.
/// There is one, reachable statically while it exists.
/// </summary>
public sealed class UiDisabler : Component
{
    public const string BottomBarGroup = "bottombar";
    public const string LoadingGroup = "loading";

    private static UiDisabler? m_instance;

    public List<UiDisablerListener> listeners = new();

    /// <summary>The navigation panel whose badges are refreshed on every change; may be unset.</summary>
    public NavPanelController? navController;

    /// <summary>Shows or hides every object of the groups named <paramref name="id"/>, refreshing the badges first.</summary>
    public static void EnableUi(string id, bool isEnabled)
    {
        if (m_instance is not { IsDestroyed: false } disabler) return;
        disabler.navController?.UpdateNavNotifs();
        foreach (var listener in disabler.listeners)
        {
            if (listener.groupId != id) continue;
            foreach (var item in listener.itemsToHide)
                if (!item.IsDestroyed) item.SetActive(isEnabled);
        }
    }

    protected override void Awake() => m_instance = this;

    protected override void OnDestroy()
    {
        if (m_instance == this) m_instance = null;
    }
}
