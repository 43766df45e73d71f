/*
 * Checks the bottom navigation panel: its badges, the highlighted tab, the groups that hide parts
 * of it, and switching tabs. Badge tests register a double for the shell's sources before start-up
 * finishes, then compare what is shown with how often results were requested. Tab tests tap the
 * buttons and compare the highlight, the navigator's state and the static switch lock. That lock
 * is shared by the whole process, so the tests that tap tabs clear it first.
 */
using Garnish.Client.Core;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI;

namespace Garnish.Client.Tests.Shell;

[Collection(ManagerRegistryCollection.Name)]
public sealed class NavigationPanelTests : IDisposable
{
    private readonly VersionServerDouble _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Asks for the state in the hierarchy, so an object under a hidden parent counts as not shown.
    /// Inactive objects are searched too, since a hidden badge must be found before it can be
    /// judged.
    /// </summary>
    private bool Shown(ShellGame shell, string name) => shell.World.Find(name, includeInactive: true)!.ActiveInHierarchy;

    /// <summary>
    /// The last two rows have the same counts, one reward and one result; only the tutorial flag
    /// differs, and it hides both badges.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, false, false)]
    [InlineData(false, 2, 0, true, false)]
    [InlineData(false, 0, 3, false, true)]
    [InlineData(false, 1, 1, true, true)]
    [InlineData(true, 1, 1, false, false)]
    public void The_badges_show_rewards_to_claim_and_results_to_collect_but_not_during_a_tutorial(
        bool tutorial, int unclaimed, int results, bool claimBadge, bool judgingBadge)
    {
        using var shell = new ShellGame(_server);
        var sources = new ShellSourcesDouble { IsTutorialInProgress = tutorial, Unclaimed = unclaimed, Results = results };
        // Registered before start-up finishes, because the panel asks for its badges from then on.
        shell.World.SetService<IShellSources>(sources);
        shell.FinishStartUp();

        Assert.Equal(claimBadge, Shown(shell, "ClaimNotif"));
        Assert.Equal(judgingBadge, Shown(shell, "JudgeResultNotif"));
        // Each showing of the bottom bar asks again (the challenge list shows it once it is built); a tutorial asks nothing.
        if (tutorial) Assert.Equal(0, sources.ResultRequests);
        else Assert.True(sources.ResultRequests >= 1, "the judging results were never asked for");
    }

    [Fact]
    public void The_panel_waits_for_start_up_before_asking_for_badges_and_a_shutting_down_judge_is_not_asked()
    {
        using var shell = new ShellGame(_server);
        var sources = new ShellSourcesDouble { Unclaimed = 1, Results = 1 };
        shell.World.SetService<IShellSources>(sources);
        // The challenge tab is loaded at this point, but start-up is not finished: although a
        // reward and a result are waiting, nothing may be asked or shown.
        shell.WaitForChallengeTab();
        shell.Seconds(1);
        Assert.False(Shown(shell, "ClaimNotif"));
        Assert.Equal(0, sources.ResultRequests);

        shell.FinishStartUp();
        // The exact count depends on how often the bar was shown, so it is remembered and compared
        // later.
        var asked = sources.ResultRequests;
        Assert.True(asked >= 1, "the judging results were never asked for after start-up");

        sources.IsShuttingDown = true;
        sources.Results = 0;
        // Showing the bar would normally ask again. With the judge shutting down the count must
        // stay the same, and the badge keeps its earlier state although the double now reports 0
        // results.
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
        Assert.Equal(asked, sources.ResultRequests);
        Assert.True(Shown(shell, "JudgeResultNotif"));
    }

    /// <summary>
    /// No sources are registered here, so the panel has to manage without them and leave both
    /// badges hidden.
    /// </summary>
    [Fact]
    public void Without_the_managers_behind_them_no_badge_shows()
    {
        using var shell = new ShellGame(_server);
        shell.FinishStartUp();
        Assert.False(Shown(shell, "ClaimNotif"));
        Assert.False(Shown(shell, "JudgeResultNotif"));
    }

    [Theory]
    [InlineData(ActiveNavTab.Challenge)]
    [InlineData(ActiveNavTab.Shop)]
    [InlineData(ActiveNavTab.Profile)]
    public void The_navigator_s_tab_is_highlighted_and_no_other(ActiveNavTab tab)
    {
        using var shell = new ShellGame(_server);
        // Set before start-up finishes, so the panel must take its highlight from the navigator
        // rather than from a tap.
        shell.Scenes.activeNavTab = tab;
        shell.FinishStartUp();

        foreach (var other in Enum.GetValues<ActiveNavTab>())
        {
            // Looked up under the tab's own button, since each tab has a child of this name.
            var highlight = shell.World.Find(NavigationPanelScene.TabButtonName(other))!.Transform.Find("ActiveDisplay")!.GameObject;
            Assert.Equal(other == tab, highlight.ActiveSelf);
        }
        // The labels follow the order of the enum's values, so a new or moved tab changes this
        // list.
        Assert.Equal(["Challenges", "Judging", "Feed", "Shop", "Profile"],
            Enum.GetValues<ActiveNavTab>().Select(t => shell.World.Find(NavigationPanelScene.TabButtonName(t))!.Transform.Find("Label")!.GameObject
                .GetComponent<Engine.UI.Text>()!.Value));
    }

    [Fact]
    public void The_bottom_bar_and_loading_groups_hide_and_show_their_objects()
    {
        using var shell = new ShellGame(_server);
        shell.FinishStartUp();

        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, false);
        Assert.False(Shown(shell, "BottomBar"));
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
        Assert.True(Shown(shell, "BottomBar"));

        // This group hides the row of tabs and leaves the bar itself shown. The unknown name that
        // follows must change nothing, so the row stays hidden until the right group is enabled.
        UiDisabler.EnableUi(UiDisabler.LoadingGroup, false);
        Assert.True(Shown(shell, "BottomBar"));
        Assert.False(Shown(shell, "TabRow"));
        UiDisabler.EnableUi("no such group", true);
        Assert.False(Shown(shell, "TabRow"));
        UiDisabler.EnableUi(UiDisabler.LoadingGroup, true);
        Assert.True(Shown(shell, "TabRow"));
    }

    [Fact]
    public void A_tab_press_highlights_the_tab_clicks_and_asks_for_its_screen_once_while_the_switch_runs()
    {
        using var shell = new ShellGame(_server);
        shell.FinishStartUp();
        // A static flag that outlives the game: left set by an earlier test, it would make the
        // first tap do nothing. It is cleared again at the end for the tests that follow.
        ButtonFuncUtility.switchTabLocked = false;
        shell.Game.Runtime.Audio.ClearRecords();

        shell.Game.Tap(NavigationPanelScene.TabButtonName(ActiveNavTab.Shop));
        // Comes while the switch to the shop still runs, so it must be ignored: the shop stays the
        // active tab and only one click is heard.
        shell.Game.Tap(NavigationPanelScene.TabButtonName(ActiveNavTab.Profile));

        Assert.Equal(ActiveNavTab.Shop, shell.Scenes.activeNavTab);
        Assert.True(Highlighted(shell, ActiveNavTab.Shop));
        Assert.Equal(ScenesList.ShopScene, shell.Scenes.CurrentScene);
        Assert.Single(shell.Game.Runtime.Audio.Records, r => r.ClipName == "UI_Click_Subtle_mono" && r.Kind == Engine.Audio.AudioEventKind.Played);
        ButtonFuncUtility.switchTabLocked = false;
    }

    [Fact]
    public void A_tab_whose_screen_cannot_open_leaves_the_shown_tab_highlighted_and_the_tabs_usable()
    {
        using var shell = new ShellGame(_server);
        shell.FinishStartUp();
        ButtonFuncUtility.switchTabLocked = false;
        // A screen of the panel that this build lacks: every tab has one now, so the feed's is taken away.
        var missing = ActiveNavTab.Feed;
        // The assertion proves that the screen was registered until now; otherwise the test would
        // not be taking anything away.
        Assert.True(shell.World.Scenes.Unregister(NavPanelController.TabScene(missing).ToString()));

        shell.Game.Tap(NavigationPanelScene.TabButtonName(missing));
        shell.Seconds(1);

        // The failed switch must leave no trace: tab, highlight and scene stay on the challenges,
        // and the lock is released.
        Assert.Equal(ActiveNavTab.Challenge, shell.Scenes.activeNavTab);
        Assert.All(Enum.GetValues<ActiveNavTab>(), tab => Assert.Equal(tab == ActiveNavTab.Challenge, Highlighted(shell, tab)));
        Assert.Equal(ScenesList.ChallengeScene, shell.Scenes.CurrentScene);
        Assert.False(ButtonFuncUtility.switchTabLocked);

        // A tab that does have a screen must still work after the failed one, and this time the
        // challenge scene is unloaded.
        shell.Game.Tap(NavigationPanelScene.TabButtonName(ActiveNavTab.Shop));
        shell.WaitUntilLoaded(ScenesList.ShopScene);
        shell.Seconds(1);
        Assert.True(Highlighted(shell, ActiveNavTab.Shop));
        Assert.False(shell.IsLoaded(ScenesList.ChallengeScene));
    }

    private static bool Highlighted(ShellGame shell, ActiveNavTab tab) =>
        shell.World.Find(NavigationPanelScene.TabButtonName(tab))!.Transform.Find("ActiveDisplay")!.GameObject.ActiveSelf;
}
