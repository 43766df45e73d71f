using System.Collections;
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;

namespace Garnish.Client.UI;

/// <summary>The bottom navigation panel: five tabs in <see cref="ActiveNavTab"/> order, the active one highlighted, and two notice badges.</summary>
public sealed class NavPanelController : Component
{
    /// <summary>The tabs, indexed by <see cref="ActiveNavTab"/>.</summary>
    public List<MainNavController> navTabs = new();

    /// <summary>The badge on the profile tab: level rewards to claim.</summary>
    public GameObject? claimNotif;

    /// <summary>The badge on the judging tab: results to collect.</summary>
    public GameObject? judgeResultNotif;

    // The highlighted tab before the last press, shown again when that press's screen cannot open.
    private ActiveNavTab m_tabBeforePress = ActiveNavTab.Challenge;
    private SceneMono? m_subscribed;

    /// <summary>The scene each tab opens.</summary>
    public static ScenesList TabScene(ActiveNavTab tab) => tab switch
    {
        ActiveNavTab.Challenge => ScenesList.ChallengeScene,
        ActiveNavTab.Judging => ScenesList.JudgingScene,
        ActiveNavTab.Feed => ScenesList.SocialFeedScene,
        ActiveNavTab.Shop => ScenesList.ShopScene,
        _ => ScenesList.ProfileMain,
    };

    protected override void Start() => StartRoutine(StartWhenReady());

    private IEnumerator StartWhenReady()
    {
        yield return Wait.Until(() => ManagerCollections.Instance?.PreInitIsDone == true);
        UpdateNavNotifs();
        if (!SceneMono.IsBeingDestroyed() && SceneMono.Manager is { } scenes)
            SetNavActive(scenes.activeNavTab);
    }

    /// <summary>Shows each badge when there is something behind it; during a tutorial neither shows.</summary>
    public void UpdateNavNotifs()
    {
        var sources = World.GetService<IShellSources>();
        var tutorial = sources?.IsTutorialInProgress ?? false;
        claimNotif?.SetActive(sources is not null && !tutorial && sources.GetUnclaimedCount() > 0);
        if (sources is null)
        {
            judgeResultNotif?.SetActive(false);
            return;
        }
        if (sources.IsShuttingDown) return;
        if (tutorial)
            judgeResultNotif?.SetActive(false);
        else
            sources.RetrieveResultsList(count =>
            {
                if (judgeResultNotif is { IsDestroyed: false } badge) badge.SetActive(count > 0);
            });
    }

    /// <summary>Highlights <paramref name="activeTab"/> and no other.</summary>
    public void SetNavActive(ActiveNavTab activeTab)
    {
        for (var i = 0; i < navTabs.Count; i++)
            navTabs[i].SetHighlighted(i == (int)activeTab);
    }

    /// <summary>A tab press: remembered as the active tab and highlighted, then the tab's screen opens.</summary>
    public void OnTabPressed(ActiveNavTab tab)
    {
        if (ButtonFuncUtility.switchTabLocked) return;
        if (!SceneMono.IsBeingDestroyed() && SceneMono.Manager is { } scenes)
        {
            m_tabBeforePress = scenes.activeNavTab;
            scenes.activeNavTab = tab;
        }
        SetNavActive(tab);
        ButtonFuncUtility.SwitchTabScene(TabScene(tab).ToString());
    }

    protected override void OnEnable()
    {
        if (SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { } scenes) return;
        scenes.OnSwitchFailed += OnSwitchFailed;
        m_subscribed = scenes;
    }

    protected override void OnDisable()
    {
        if (m_subscribed is { IsDestroyed: false } scenes)
            scenes.OnSwitchFailed -= OnSwitchFailed;
        m_subscribed = null;
    }

    // The pressed tab's screen could not open: the tab of the screen still shown is the active one again.
    private void OnSwitchFailed(ScenesList scene)
    {
        if (SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { } scenes) return;
        scenes.activeNavTab = m_tabBeforePress;
        SetNavActive(m_tabBeforePress);
    }
}
