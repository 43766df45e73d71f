/*
 * Shows the chefs' ranking for one period at a time, with the player's own standing. Start wires
 * the tabs and asks for the week; each ShowPeriod call empties the list, shows the spinner and
 * sends a numbered request to the backend. Show then turns the answer into rows, a notice and the
 * player's own line, or into an error notice when there is no board. The request counter ties
 * these steps together, since answers may arrive in another order than they were asked for.
 */
using Garnish.Client.Backend;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>The leaderboard, over the challenge list: chefs by their average stars in a period (this week, this
/// month, all time), and the player's own place, or how many more judged plates would list them.</summary>
public sealed class LeaderboardController : OverlayScreen
{
    public const string Scene = "Leaderboard";

    /// <summary>The periods in the order of their tabs.</summary>
    public static readonly string[] Periods = [LeaderboardInfo.Week, LeaderboardInfo.Month, LeaderboardInfo.All];

    public List<Button> periodTabs = new();
    public Color32 tabColour;
    public Color32 chosenTabColour;
    public RectTransform? rowParent;
    public Func<RectTransform, LeaderboardRow>? rowTemplate;
    public LoadingSpinner? spinner;
    public Text? notice;
    public Text? ownText;

    private readonly List<LeaderboardRow> _rows = new();
    private string _period = LeaderboardInfo.Week;
    /// <summary>
    /// Number of the latest request; an answer carrying a lower number is dropped.
    /// </summary>
    private int _asked;

    protected override string SceneName => Scene;

    public IReadOnlyList<LeaderboardRow> Rows => _rows;

    public string Period => _period;

    /// <summary>Opens the screen over the current one, once.</summary>
    public static void Open()
    {
        if (World.Current is { } world && world.Scenes.GetScene(Scene) is null)
            world.Scenes.LoadAsync(Scene);
    }

    protected override void Start()
    {
        base.Start();
        // Bounded by both lists, so a spare tab without a period is left unwired.
        for (var i = 0; i < periodTabs.Count && i < Periods.Length; i++)
        {
            // Read into a local for each turn because the click handler runs later: a handler that
            // captured i would see its final value, 3 with three tabs, which is past the end of
            // Periods.
            var period = Periods[i];
            periodTabs[i].OnClick.Add(() => ShowPeriod(period));
        }
        ShowPeriod(LeaderboardInfo.Week);
    }

    /// <summary>Asks for the board of <paramref name="period"/> and shows it when it comes; a later ask wins.</summary>
    public void ShowPeriod(string period)
    {
        _period = period;
        // Choosing the month while the week is loading makes the month request 2; when answer 1
        // comes in, 1 no longer equals 2 and the month stays on screen.
        var ask = ++_asked;
        for (var i = 0; i < periodTabs.Count && i < Periods.Length; i++)
            UI.Kit.UiKit.Paint(periodTabs[i], Periods[i] == period ? chosenTabColour : tabColour);
        Clear();
        notice?.GameObject.SetActive(false);
        spinner?.GameObject.SetActive(true);
        if (ownText is not null)
            ownText.Value = "";
        // With no backend the error notice appears at once, through the same path as a failed
        // request.
        if (FirebaseMono.IsBeingDestroyed() || FirebaseMono.Manager is not { } backend)
        {
            Show(null);
            return;
        }
        backend.GetLeaderboard(period, (error, board) =>
        {
            if (ask == _asked && !IsDestroyed)
                Show(error.Length > 0 ? null : board);
        });
    }

    private void Show(LeaderboardInfo? board)
    {
        // Comes before the null check so the spinner goes away on failure as well.
        spinner?.FadeOut();
        if (board is null)
        {
            ShowNotice("BOARD_Error");
            return;
        }
        // Null when the board gives the player no place of their own, in which case no listed chef
        // with an id is marked as the player.
        var mine = board.own?.userId;
        if (rowParent is not null && rowTemplate is not null)
            foreach (var chef in board.chefs)
            {
                var row = rowTemplate(rowParent);
                row.Show(chef, chef.userId == mine);
                _rows.Add(row);
            }
        if (board.chefs.Count == 0)
            ShowNotice("BOARD_Empty");
        if (ownText is not null)
        {
            if (board.own is { } own)
            {
                ownText.Value = StandingsText.Term("BOARD_Own");
                ownText.SetParameter("PLACE", StandingsText.Count(own.place));
                ownText.SetParameter("RATING", StandingsText.Rating(own.average));
                ownText.SetParameter("COUNT", StandingsText.Count(own.plates));
            }
            else
            {
                ownText.Value = StandingsText.Term("BOARD_NeedMore");
                // Never asks for fewer than one more plate: a minimum of 5 with 3 judged gives 2,
                // while 5 or more judged would give 0 or less and is shown as 1.
                ownText.SetParameter("COUNT", StandingsText.Count(Math.Max(1, board.minPlates - board.ownPlates)));
            }
        }
        Log.Info($"[Leaderboard] {board.period}: {board.chefs.Count} chefs, own place {(board.own is { } o ? o.place.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}");
    }

    private void ShowNotice(string term)
    {
        if (notice is null)
            return;
        notice.Value = StandingsText.Term(term);
        notice.GameObject.SetActive(true);
    }

    private void Clear()
    {
        foreach (var row in _rows)
        {
            // Hidden before it is destroyed so the old row is out of sight whenever the
            // destruction takes effect.
            row.GameObject.SetActive(false);
            GameObject.Destroy(row.GameObject);
        }
        _rows.Clear();
    }
}
