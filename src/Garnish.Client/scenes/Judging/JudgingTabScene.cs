/*
 * Builds the judging tab: a header with a counter, a bar with two tab buttons, and two list pages
 * of which one is active at a time. Register gives the scene manager Build, which lays everything
 * out from top to bottom. Panel makes each page and fills its list controller with a row factory,
 * an empty notice and a spinner. Build then hands both controllers the same badge and header
 * counter, so the two lists share those widgets.
 */
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Judging;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;
using static Garnish.Client.Scenes.Judging.JudgingCards;

namespace Garnish.Client.Scenes.Judging;

/// <summary>The judging tab: the run to judge now, and beside it the results waiting to be collected.</summary>
public static class JudgingTabScene
{
    public const string Name = nameof(ScenesList.JudgingScene);
    private const float TabsTop = 250;
    private const float TabHeight = 110;
    /// <summary>
    /// Comes to 250 + 110 + 20 = 380, so the lists start 20 units below the tab bar and move along
    /// with it when the tab constants change.
    /// </summary>
    private const float ListTop = TabsTop + TabHeight + 20;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static System.Collections.IEnumerator? Build(Scene scene)
    {
        var canvas = UiKit.Canvas("JudgingCanvas", 0);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        var header = Header(canvas.Transform, T("JUDGING_Title"), sideRoom: 200);
        // The judging tab's own counter: a star and the number of results waiting, at the header's end.
        var counter = UiKit.Node("JudgingCounter", header, new Vector2(1, 0.5f), new Vector2(170, 90), new Vector2(-40, 0), new Vector2(1, 0.5f));
        UiKit.Card(counter, Palette.Butter, 45, shadow: false).RaycastTarget = false;
        UiKit.Picture(UiKit.Node("Star", counter, new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(18, 0), new Vector2(0, 0.5f)), Assets.GetSprite("rating_star"));
        var counterText = UiKit.Label(UiKit.Node("JudgingCount", counter, new Vector2(1, 0.5f), new Vector2(80, 80), new Vector2(-14, 0), new Vector2(1, 0.5f)),
            "0", 48, Palette.Cocoa, Palette.TitleFont);
        // Starts hidden; both list controllers receive it below as judgingCounter, and showing it
        // is left to them.
        counter.GameObject.SetActive(false);

        var tabs = UiKit.Node("Tabs", canvas.Transform, new Vector2(0.5f, 0), new Vector2(CardWidth, TabHeight), new Vector2(0, TabsTop), new Vector2(0.5f, 0));
        UiKit.Card(tabs, Palette.Peach, TabHeight / 2, shadow: false);
        var votingList = Panel<JudgingListController>(canvas.Transform, "VotingPanel", T("JUDGING_NoEntries"), isResult: false);
        var resultsList = Panel<ResultsListController>(canvas.Transform, "ResultsPanel", T("JUDGING_NoResults"), isResult: true);
        // Both pages fill the same area of the canvas, so one has to be inactive whenever the
        // other is shown.
        var voting = votingList.GameObject;
        var results = resultsList.GameObject;
        results.SetActive(false);

        // Declared before Show because Show captures them and the buttons' own handlers call Show.
        // Show runs only from those clicks, when both are assigned.
        Button? votingTab = null, resultsTab = null;
        void Show(bool showResults)
        {
            voting.SetActive(!showResults);
            results.SetActive(showResults);
            UiKit.Paint(votingTab!, showResults ? Palette.Peach : Palette.Tomato);
            UiKit.Paint(resultsTab!, showResults ? Palette.Tomato : Palette.Peach);
        }
        // Each tab is 16 units smaller than its half of the bar in both directions, which leaves
        // an 8 unit rim when it is centred at a quarter or three quarters of the width.
        var tabSize = new Vector2(CardWidth / 2 - 16, TabHeight - 16);
        votingTab = UiKit.Button(tabs, "VotingTabButton", T("JUDGING_VoteTab"), new Vector2(0.25f, 0.5f), tabSize, Vector2.Zero, Palette.Tomato, () => Show(false));
        resultsTab = UiKit.Button(tabs, "ResultsTabButton", T("JUDGING_Results"), new Vector2(0.75f, 0.5f), tabSize, Vector2.Zero, Palette.Peach, () => Show(true));
        var badge = UiKit.Node("ResultsCounter", resultsTab.Transform, new Vector2(1, 0), new Vector2(70, 70), new Vector2(-20, 10));
        UiKit.Card(badge, Palette.Basil, 35, shadow: false).RaycastTarget = false;
        var badgeText = UiKit.Label(UiKit.Fill("Count", badge, 4), "0", 36, Color32.White, Palette.TitleFont);
        badge.GameObject.SetActive(false);

        // Set for the voting list alone; the loop below covers the fields that both lists need.
        votingList.otherTab = resultsTab;
        foreach (var list in new JudgingListController[] { votingList, resultsList })
        {
            list.resultsCounter = badge.GameObject;
            list.resultsCtrText = badgeText;
            list.judgingCounter = counter.GameObject;
            list.judgingCtrText = counterText;
        }
        return null;
    }

    // A tab's page: its scrolling rows, the notice for an empty list and the spinner, run by its list controller.
    private static T Panel<T>(Transform parent, string name, string emptyMessage, bool isResult) where T : JudgingListController, new()
    {
        var panel = UiKit.Fill(name, parent);
        var list = panel.GameObject.AddComponent<T>();
        // The page leaves ListTop free above and the navigation bar's height free below, so rows
        // do not scroll under the tabs or the bar.
        list.parent = UiKit.ScrollingList(UiKit.Page("ListPage", panel, ListTop, NavigationPanelScene.BarHeight));
        // A factory and not a finished row: the controller calls it with the parent for each row,
        // and isResult fixes which kind this page makes.
        list.itemTemplate = rows => Row(rows, isResult);
        list.noEntryNotif = Notice(panel, "NoEntryNotice", emptyMessage, ListTop + 80);
        list.spinner = Spinner(panel, new Vector2(0.5f, 0), new Vector2(0, ListTop + 300));
        return list;
    }
}
