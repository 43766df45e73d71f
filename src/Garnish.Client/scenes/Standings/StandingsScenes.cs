/*
 * Builds the two standings screens as overlays and hands their parts to the controllers. Register
 * ties each controller's scene name to its builder, so it must run before either scene is opened.
 * A builder makes the overlay, lays out a scrolling list, and gives the controller the list's
 * parent and a StandingsCards method to make entries with. Both share Spinner and Notice, which
 * start hidden until something switches them on.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Social;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Standings;

/// <summary>The past challenges and the leaderboard, each a screen over the challenge list it opens from.</summary>
public static class StandingsScenes
{
    // Over the list and its navigation bar, under the settings and the shell's popups.
    public const int Order = 75;

    private const float BodyTop = 190;
    private const float BottomRoom = 50;
    private static readonly Vector2 TabSize = new(270, 96);
    private const float TabGap = 20;
    /// <summary>
    /// The leaderboard's list starts at 320, below the tabs, which take 190 to 286. The past
    /// challenges have no tabs, so their list starts at BodyTop.
    /// </summary>
    private const float ListTop = BodyTop + 130;
    private const float OwnCardHeight = 150;
    private static readonly Vector2 NoticeSize = new(760, 300);
    private static readonly Vector2 SpinnerSize = new(150, 150);

    public static void Register(SceneManager scenes)
    {
        scenes.Register(PastChallengesController.Scene, BuildPastChallenges);
        scenes.Register(LeaderboardController.Scene, BuildLeaderboard);
    }

    /// <summary>
    /// The work is finished when the method returns; the null result means there is no routine left
    /// to step through. The same holds for the leaderboard.
    /// </summary>
    private static IEnumerator? BuildPastChallenges(Scene scene)
    {
        var past = PopupKit.Overlay<PastChallengesController>("PastChallengesCanvas", Order, StandingsText.Term("STANDINGS_Past"), out var card, out _);
        var area = UiKit.Node("PastChallengesList", card, new Vector2(0.5f, 0), new Vector2(StandingsCards.ContentWidth, PopupKit.OverlayCardSize.Y - BodyTop - BottomRoom),
            new Vector2(0, BodyTop), new Vector2(0.5f, 0));
        past.listParent = UiKit.ScrollingColumn(area, 30);
        // The template is a method, not a hidden object to copy: each call builds a new card under
        // the parent it is given.
        past.cardTemplate = StandingsCards.RunCard;
        past.spinner = Spinner(card);
        past.notice = Notice(card);
        return null;
    }

    private static IEnumerator? BuildLeaderboard(Scene scene)
    {
        var board = PopupKit.Overlay<LeaderboardController>("LeaderboardCanvas", Order, StandingsText.Term("STANDINGS_Leaderboard"), out var card, out _);
        // Must stay in the order of LeaderboardController.Periods and be no longer than it,
        // because the loop pairs them by index: the label comes from here and the button's name
        // from there.
        var tabs = new[] { "BOARD_Week", "BOARD_Month", "BOARD_All" };
        var tabsWidth = tabs.Length * TabSize.X + (tabs.Length - 1) * TabGap;
        for (var i = 0; i < tabs.Length; i++)
        {
            // Gives the centre of each tab, with the group centred on the card. Three tabs take 3
            // * 270 + 2 * 20 = 850, so the centres are at -290, 0 and 290.
            var x = -tabsWidth / 2 + TabSize.X / 2 + i * (TabSize.X + TabGap);
            board.periodTabs.Add(UiKit.Button(card, "PeriodTab_" + LeaderboardController.Periods[i], StandingsText.Term(tabs[i]), new Vector2(0.5f, 0), TabSize,
                new Vector2(x, BodyTop + TabSize.Y / 2), Palette.Peach, () => { }));
        }
        board.tabColour = Palette.Peach;
        board.chosenTabColour = Palette.Tomato;

        // BottomRoom counts twice: once under the player's card and once between that card and the
        // list. With the list's top at 320 and the card's height of 150, the list gets the
        // overlay's height less 570.
        var listHeight = PopupKit.OverlayCardSize.Y - ListTop - OwnCardHeight - 2 * BottomRoom;
        var area = UiKit.Node("LeaderboardList", card, new Vector2(0.5f, 0), new Vector2(StandingsCards.ContentWidth, listHeight), new Vector2(0, ListTop), new Vector2(0.5f, 0));
        board.rowParent = UiKit.ScrollingColumn(area, 12);
        board.rowTemplate = StandingsCards.Row;

        var own = UiKit.Node("LeaderboardOwn", card, new Vector2(0.5f, 1), new Vector2(StandingsCards.ContentWidth, OwnCardHeight), new Vector2(0, -BottomRoom), new Vector2(0.5f, 1));
        UiKit.Card(own, Palette.Tomato, 44).RaycastTarget = false;
        board.ownText = UiKit.Label(UiKit.Fill("LeaderboardOwnText", own, 24), "", 40, Color32.White, Palette.BoldFont);
        board.ownText.BestFit = true;
        board.ownText.MaxSize = 40;
        board.ownText.MinSize = 24;
        // Added after the list, as is the notice, and centred on the whole card instead of on the
        // list's area.
        board.spinner = Spinner(card);
        board.notice = Notice(card);
        return null;
    }

    /// <summary>
    /// The component sits on the very node it is given to turn, so hiding that node hides the
    /// picture and the spinner together.
    /// </summary>
    private static LoadingSpinner Spinner(RectTransform card)
    {
        var rect = UiKit.Node("StandingsSpinner", card, new Vector2(0.5f, 0.5f), SpinnerSize, Vector2.Zero);
        UiKit.Picture(rect, World.Current!.RequireService<AssetLibrary>().GetSprite("icon_star"));
        var spinner = rect.GameObject.AddComponent<LoadingSpinner>();
        spinner.spinner = rect;
        rect.GameObject.SetActive(false);
        return spinner;
    }

    /// <summary>
    /// Starts empty and inactive, so whoever shows it has to set the text as well as activate it.
    /// </summary>
    private static Engine.UI.Text Notice(RectTransform card)
    {
        var notice = UiKit.Label(UiKit.Node("StandingsNotice", card, new Vector2(0.5f, 0.5f), NoticeSize, Vector2.Zero), "", 42, Palette.Cinnamon, Palette.BoldFont);
        notice.GameObject.SetActive(false);
        return notice;
    }
}
