/*
 * Asks the backend for closed challenge runs when the screen starts and makes one card per run, or
 * shows a notice when there are none or the request fails. Start sends the single request and Show
 * handles each outcome, including a missing backend. Cards appear in the order the backend lists
 * the runs; nothing is sorted here.
 */
using Garnish.Client.Backend;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>The past challenges, over the challenge list: the latest closed runs with their best plates and
/// the player's own result, newest first.</summary>
public sealed class PastChallengesController : OverlayScreen
{
    public const string Scene = "PastChallenges";

    public RectTransform? listParent;
    public Func<RectTransform, PastRunCard>? cardTemplate;
    public LoadingSpinner? spinner;
    public Text? notice;

    private readonly List<PastRunCard> _cards = new();

    protected override string SceneName => Scene;

    /// <summary>The cards shown now, newest run first.</summary>
    public IReadOnlyList<PastRunCard> Cards => _cards;

    /// <summary>Opens the screen over the current one, once.</summary>
    public static void Open()
    {
        if (World.Current is { } world && world.Scenes.GetScene(Scene) is null)
            world.Scenes.LoadAsync(Scene);
    }

    protected override void Start()
    {
        base.Start();
        notice?.GameObject.SetActive(false);
        spinner?.GameObject.SetActive(true);
        if (FirebaseMono.IsBeingDestroyed() || FirebaseMono.Manager is not { } backend)
        {
            Show("PAST_Error", null);
            return;
        }
        // An error passes null with the error term. On success the "none" term goes along too, but
        // is used only if there turns out to be nothing to list.
        backend.GetPastChallenges((error, runs) => Show(error.Length > 0 ? "PAST_Error" : "PAST_None", error.Length > 0 ? null : runs));
    }

    private void Show(string emptyTerm, List<PastChallengeInfo>? runs)
    {
        // The answer can arrive after the player has closed the screen.
        if (IsDestroyed)
            return;
        spinner?.FadeOut();
        // A null list, an empty one, or a missing parent or template all lead to the notice below.
        if (runs is { Count: > 0 } && listParent is not null && cardTemplate is not null)
        {
            foreach (var run in runs)
            {
                var card = cardTemplate(listParent);
                card.Show(run);
                // Cards are only ever added, which holds because Start calls Show once; a refresh
                // would have to remove the old cards first.
                _cards.Add(card);
                Log.Info($"[PastChallenges] {run.id}: {run.top.Count} best plates, own place {(run.own is { } own ? own.place.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")} of {run.entries}");
            }
            return;
        }
        if (notice is not null)
        {
            notice.Value = StandingsText.Term(emptyTerm);
            notice.GameObject.SetActive(true);
        }
        Log.Info($"[PastChallenges] nothing to show: {emptyTerm}");
    }
}
