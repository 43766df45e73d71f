/*
 * Builds the debug menu from a table of actions: each row holds a method name, a label and the
 * method to run, and Build turns it into a button in a two-column scrolling grid.
 * DebugButtonFuncUtility carries out the actions and DebugController holds the menu page and the
 * safe area readout; both are components on the popup's root. To add an action, add a row to the
 * table, and if its label must change while the menu is open, also hand its text over in the loop.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.UI.Debug;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Debug;

/// <summary>
/// The testers' menu: a scrolling grid of actions, two a row, and the safe area at the foot. Registered only in
/// runs that offer it (a Debug build, or --debug), so a plain run has no such scene at all.
/// </summary>
public static class DebugPopupScene
{
    /// <summary>
    /// Built with nameof, so renaming the ScenesList member renames the registered scene with it.
    /// </summary>
    public const string Name = nameof(ScenesList.DebugPopup);

    // Over every other popup: testers open it anywhere.
    public const int Order = 950;

    private static readonly Vector2 CardSize = new(1000, 1800);
    /// <summary>
    /// Two cells and the gap between them take 2 * 420 + 24 = 864, which fits the page's width of
    /// 1000 - 60 = 940.
    /// </summary>
    private static readonly Vector2 CellSize = new(420, 100);
    private static readonly Vector2 CellSpacing = new(24, 20);
    /// <summary>
    /// The strips kept clear above and below the list: 200 for the badge and title, 230 for the
    /// safe area panel. Both feed the page's size and its shift, so the list follows when either is
    /// changed.
    /// </summary>
    private const float ListTop = 200;
    private const float ListBottom = 230;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var root = PopupKit.Create("DebugCanvas", Order, CardSize, out var card);
        // Added before any button is made, since the close button and every row of the table bind
        // to this instance's methods.
        var actions = root.AddComponent<DebugButtonFuncUtility>();
        var controller = root.AddComponent<DebugController>();
        PopupKit.Badge(card, assets.GetSprite("icon_debug"), Palette.Butter, 170);

        UiKit.Label(UiKit.Node("DebugTitle", card, new Vector2(0.5f, 0), new Vector2(700, 90), new Vector2(0, 95), new Vector2(0.5f, 0)),
            "Debug menu", 64, Palette.Cocoa, Palette.TitleFont);
        var close = UiKit.Button(card, "CloseDebugMenu", "X", new Vector2(1, 0), new Vector2(100, 100), new Vector2(-80, 80), Palette.Butter,
            actions.CloseDebugMenu, Palette.Cocoa);
        close.GameObject.AddComponent<RegisterAsBackBtn>();

        var page = UiKit.Fill("DebugMain", card);
        // The page is stretched over the card, then shrunk by 430 in height and shifted by (200 -
        // 230) / 2 = -15. Half of 430 is 215, so the top inset becomes 215 - 15 = 200 and the
        // bottom one 215 + 15 = 230. Without the shift both would be 215.
        page.AnchoredPosition = new Vector2(0, (ListTop - ListBottom) / 2);
        page.SizeDelta = new Vector2(-60, -(ListTop + ListBottom));
        controller.listOfMenus.Add(page.GameObject);
        var content = ScrollingGrid(page);
        // The table's order is the order of the buttons, filling the grid left to right and then
        // down. Its names come from nameof, so the comparisons below still match after a method is
        // renamed.
        foreach (var (name, label, run) in Actions(actions))
        {
            // The anchor and position are left at zero because the grid layout places each cell
            // itself.
            var button = UiKit.Button(content, name, label, new Vector2(0, 0), CellSize, Vector2.Zero, Palette.Peach, run, Palette.Cocoa);
            // The scene is still held inactive while it is built: look among inactive children too.
            var text = button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
            // Four toggles hand their label to the action object, which gives it the text to
            // update when their state changes. The other buttons keep the label from the table.
            if (name == nameof(DebugButtonFuncUtility.ToggleTutorial)) actions.tutorialToggleText = text;
            if (name == nameof(DebugButtonFuncUtility.ToggleIphoneNotch)) actions.iphoneNotchText = text;
            if (name == nameof(DebugButtonFuncUtility.ToggleServerFastMode)) actions.fastModeText = text;
            if (name == nameof(DebugButtonFuncUtility.ToggleSocialFrame)) actions.socialFrameText = text;
        }

        // The panel is 170 tall and stands 40 above the foot, so it reaches up to 210 and stays 20
        // short of the list, which ends at 230.
        var safeArea = UiKit.Node("SafeArea", card, new Vector2(0.5f, 1), new Vector2(880, 170), new Vector2(0, -40), new Vector2(0.5f, 1));
        UiKit.Card(safeArea, Palette.Cream, 28, shadow: false);
        controller.safeArea = safeArea;
        // Starts empty; the controller holds the reference through which the text is filled in.
        controller.safeAreaText = UiKit.Label(UiKit.Fill("SafeAreaText", safeArea, 20), "", 32, Palette.Cocoa, Palette.BodyFont, HorizontalAlignment.Left);
        return null;
    }

    /// <summary>
    /// Wraps the page in a scrolling area whose content is a grid, set up in the callback, and
    /// returns the node that buttons must be added to. The fixed count of two columns makes the
    /// grid grow downwards as actions are added.
    /// </summary>
    private static RectTransform ScrollingGrid(RectTransform page) =>
        UiKit.Scrolling<GridLayoutGroup>(page, Palette.Paper, grid =>
        {
            grid.CellSize = CellSize;
            grid.Spacing = CellSpacing;
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 2;
            grid.ChildAlignment = ChildAlignment.UpperCentre;
            grid.Padding = new UiPadding(0, 0, 10, 30);
        });

    // Every action by its name, the label its button shows and what it runs.
    private static IEnumerable<(string Name, string Label, Action Run)> Actions(DebugButtonFuncUtility a) =>
    [
        (nameof(a.AddGold), "+1000 Gold", a.AddGold),
        (nameof(a.AddDiamond), "+1000 Diamonds", a.AddDiamond),
        (nameof(a.AddTicket), "+1000 Tickets", a.AddTicket),
        (nameof(a.RemoveAllCurrency), "Remove all currency", a.RemoveAllCurrency),
        (nameof(a.CheatLevel), "Gain levels", a.CheatLevel),
        (nameof(a.ShowAllChallenges), "Show all challenges", a.ShowAllChallenges),
        (nameof(a.ShowScheduledChallenges), "Show scheduled only", a.ShowScheduledChallenges),
        (nameof(a.ToggleCheatWeek), "Simulate weekly menu", a.ToggleCheatWeek),
        (nameof(a.SkipWeeklyDay), "Next weekly day", a.SkipWeeklyDay),
        (nameof(a.ToggleTestDeadline), "Deadline in 1 minute", a.ToggleTestDeadline),
        (nameof(a.ToggleTutorial), "Tutorial Toggle", a.ToggleTutorial),
        (nameof(a.ToggleTutorialPopup), "Tutorial dialogue", a.ToggleTutorialPopup),
        (nameof(a.ShowRatingPopup), "Rating prompt", a.ShowRatingPopup),
        (nameof(a.TogglePlatingScene), "Plating screen", a.TogglePlatingScene),
        (nameof(a.ToggleDailiesCheat), "Daily reward always", a.ToggleDailiesCheat),
        (nameof(a.InviteInc), "Invites +1", a.InviteInc),
        (nameof(a.InviteReset), "Invites reset", a.InviteReset),
        (nameof(a.ToggleIphoneNotch), "Toggle Iphone Notch", a.ToggleIphoneNotch),
        (nameof(a.ToggleSocialFrame), "Social feed frame", a.ToggleSocialFrame),
        (nameof(a.ToggleAds), "Show an ad", a.ToggleAds),
        (nameof(a.GetBestEntries), "Fetch best entries", a.GetBestEntries),
        (nameof(a.OpenCameraSettings), "Camera settings", a.OpenCameraSettings),
        (nameof(a.PlaySampleAudio), "Sample audio", a.PlaySampleAudio),
        (nameof(a.PlayFrenchAudio), "French audio", a.PlayFrenchAudio),
        (nameof(a.RunTutorial1), "Run tutorial 1", a.RunTutorial1),
        (nameof(a.ToggleServerFastMode), "Server Fast Mode", a.ToggleServerFastMode),
    ];
}
