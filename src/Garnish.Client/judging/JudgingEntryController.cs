/*
 * Runs one voting session for the run selected on the Judging manager. Start makes blank plates
 * and starts LoadRoutine, which asks the backend for entries, gives every plate bot data,
 * overwrites the leading plates with real entries and builds the items in the same order. A reveal
 * event then starts a timed move to the next pair, while a next-batch event moves on at once; both
 * end in NextBatch. When no pair is left, NextBatch closes the session and sends the picks, read
 * from the same testItems objects that the items marked as liked.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Client.Analytics;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.UI;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Assets;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Judging;

/// <summary>
/// The voting screen: the run's plates in pairs, real entries first and bot plates for the rest. A pick reveals
/// both chefs and ratings; after the last pair the run's judging reward is credited and the picks are sent.
/// </summary>
public sealed class JudgingEntryController : Component
{
    public const int ENTRY_COUNT = 10;
    public const string JudgingRewardSource = "JudgingReward";
    public const string VoteSubmittedEvent = "voteSubmitted";
    public const string TutorialStartEvent = "start_judging_entry_tutorial";
    private const float DoneCheckSeconds = 0.5f;

    /// <summary>Makes one plate item under the given parent.</summary>
    public Func<Transform, JudgingEntryItem>? itemTemplate;

    public GameObject? thankYouPopup;
    public GameObject? closeButton;
    public GameObject? errorPopup;
    public Transform? parent;
    public Text? desc;
    public Text? total;
    public GameObject? spinner;
    public Image? rewardIcon;
    public Text? rewardText;
    public List<JudgingEntryItem> itemsToDisplay = new();
    /// <summary>
    /// The plates in display order. The items hold these same objects, so a liked flag set by a tap
    /// is what VotingResult later reads.
    /// </summary>
    public List<JudgingEntry> testItems = new();
    public List<Sprite> botSubmitted = new();
    public string[] botNames = BotNames.Names;
    public List<string> challengeBotSubmitted = new();
    public JudgingData? jd;
    public Judging? judgingManager;
    /// <summary>
    /// Number of the pair on screen, counted from 1; it is 0 until ShowBatch first runs.
    /// </summary>
    public int currentCount;
    public int totalCount;
    /// <summary>
    /// Seconds a revealed pair stays up before the screen moves on by itself.
    /// </summary>
    public float delay = 1;
    public int voteCtr;
    public int ctrChecker;

    /// <summary>How many plates the screen shows (five pairs).</summary>
    public int placeholderCount = 10;

    public Random random = new();

    /// <summary>
    /// The pending timed move to the next pair; null when none is waiting.
    /// </summary>
    private Routine? m_pause;

    /// <summary>True once the last pair was judged and the thank-you popup shows.</summary>
    public bool IsVotingDone { get; private set; }

    /// <summary>
    /// OnDisable must remove these same handlers: after a second enable a doubled OnNextBatchNow
    /// would run twice for one event and skip a pair.
    /// </summary>
    protected override void OnEnable()
    {
        if (ManagerCollections.Instance?.Get<Judging>() is not { } judging)
            return;
        judging.OnRevealOwner += OnReveal;
        judging.OnShowNextBatch += OnNextBatchNow;
    }

    protected override void OnDisable()
    {
        if (ManagerCollections.Instance?.Get<Judging>() is not { } judging)
            return;
        judging.OnRevealOwner -= OnReveal;
        judging.OnShowNextBatch -= OnNextBatchNow;
    }

    /// <summary>
    /// Needs the manager's selectedData to be set before the screen opens; without it nothing is
    /// requested and no plate is made.
    /// </summary>
    protected override void Start()
    {
        judgingManager = ManagerCollections.Instance?.Get<Judging>();
        jd = judgingManager?.selectedData;
        if (jd is null)
        {
            Log.Error("JudgingEntryController: no run selected");
            return;
        }
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, "Judging", jd.id);
        // The plates exist before the answer arrives, so the screen has its full number even when
        // no real entry comes. A new plate has an empty id, which is what later keeps bots out of
        // the vote.
        for (var i = 0; i < placeholderCount; i++)
            testItems.Add(new JudgingEntry());
        StartRoutine(LoadRoutine());
        if (desc is not null)
        {
            // Without a translation the raw text is shown, so the line is not left blank.
            if (LocShortcuts.DoesChallengeLocExist(jd.shortDesc))
                desc.Value = LocShortcuts.GetChallengeLoc(jd.shortDesc);
            else
            {
                desc.Value = jd.shortDesc;
                Log.Warning(string.Format("No loc found for shortDesc of JudgingID:{0}", jd.id));
            }
        }
        // A copy, so that changing this list leaves the run's own list alone. LoadBotPlates reads
        // it once the request has been answered.
        challengeBotSubmitted = new List<string>(jd.challengeBotSubmitted);
    }

    private IEnumerator LoadRoutine()
    {
        spinner?.SetActive(true);
        Log.Info(string.Format("GetDataFromFirebase: {0}", jd!.scheduleId));
        // Null means still waiting. An empty string stands for no backend and yields no entries,
        // so the session goes on with bot plates alone.
        string? answer = null;
        var backend = FirebaseMono.IsBeingDestroyed() ? null : FirebaseMono.Manager;
        if (backend is null)
            answer = "";
        else
            backend.GetEntriesForVoting(jd.scheduleId, text => answer = text);
        // The routine resumes only after the callback has delivered a string that is not null.
        yield return Wait.Until(() => answer is not null);

        // This must come before MakeBot, which draws its pictures from the list filled here.
        LoadBotPlates();
        foreach (var placeholder in testItems)
            MakeBot(placeholder);

        var entries = KeptEntries(answer!, backend?.UserId ?? "");
        if (entries.Count == 0)
        {
            BuildItems();
            yield break;
        }
        // Each entry has its own routine, so the downloads overlap; the loop below checks twice a
        // second until every entry has reported isDone.
        foreach (var entry in entries)
            StartRoutine(DownloadEntry(entry, backend!));
        while (!entries.TrueForAll(e => e.isDone))
            yield return Wait.Seconds(DoneCheckSeconds);
        // Real entries take the first plates: 3 entries on 10 plates fill indexes 0 to 2, and 3 to
        // 9 stay bots. The smaller count is the limit, so neither list is read past its end.
        for (var i = 0; i < Math.Min(entries.Count, testItems.Count); i++)
        {
            var entry = entries[i];
            var placeholder = testItems[i];
            placeholder.liked = false;
            placeholder.id = entry.id;
            placeholder.userId = entry.userId;
            placeholder.version = entry.version;
            // A picture that did not arrive is null and must not overwrite the one already on the
            // plate.
            if (entry.sprPic is not null)
                placeholder.playerImage = entry.sprPic;
            if (entry.sprPlate is not null)
                placeholder.submittedEntry = entry.sprPlate;
            // The server's own bot plates come without a chef: they keep the bot name drawn above.
            if (entry.userName.Length > 0)
                placeholder.playerName = entry.userName;
            placeholder.rating = RatingRule.Rate(entry.seen, entry.like);
        }
        BuildItems();
    }

    /// <summary>The answer's entries other than the player's own, at most <see cref="ENTRY_COUNT"/>; a malformed answer gives none.</summary>
    public static List<SubmitChallengeInfo> KeptEntries(string answer, string ownUserId)
    {
        var kept = new List<SubmitChallengeInfo>();
        // Entries are taken in the answer's order, so which ones survive the limit depends on that
        // order.
        foreach (var (_, child) in CloudJson.Children(CloudJson.TryParse(answer)))
        {
            // The pattern rejects both a child that is no record and a record with an empty id,
            // since an empty id marks a bot plate.
            if (CloudJson.ToRecord<SubmitChallengeInfo>(child) is not { id.Length: > 0 } entry)
            {
                Log.Warning("GetDataFromFirebase: skipped an entry that is not an entry record");
                continue;
            }
            // The first entry with a given id wins. An answer of A, A, the player's own and B
            // therefore gives A and B.
            if (entry.userId == ownUserId || kept.Exists(e => e.id == entry.id))
                continue;
            kept.Add(entry);
            // Only kept entries count towards the limit; skipped ones use up no place.
            if (kept.Count >= ENTRY_COUNT)
                break;
        }
        return kept;
    }

    // Bot plates are pictures of the content; a name the content lacks is skipped.
    private void LoadBotPlates()
    {
        botSubmitted.Clear();
        var assets = World.GetService<AssetLibrary>();
        foreach (var name in challengeBotSubmitted)
        {
            if (name.Length > 0 && assets?.HasSprite(name) == true)
                botSubmitted.Add(assets.GetSprite(name));
            ctrChecker++;
        }
    }

    /// <summary>
    /// Leaves id, userId and version untouched, so the plate still counts as a bot until
    /// LoadRoutine writes a real entry over it.
    /// </summary>
    private void MakeBot(JudgingEntry placeholder)
    {
        placeholder.playerName = botNames[BotNames.Draw(random, botNames.Length)];
        // With no usable picture the plate has none, and the item keeps the image it was built
        // with.
        if (botSubmitted.Count > 0)
            placeholder.submittedEntry = botSubmitted[BotNames.Draw(random, botSubmitted.Count)];
        // NextDouble lies from 0 up to but not including 1, so ratings run from 3.00 to 4.50; a
        // draw of 0.5 gives 3.75.
        placeholder.rating = MathF.Round(3f + (float)random.NextDouble() * 1.5f, 2);
    }

    /// <summary>
    /// Fetches the plate and then the chef's picture, one after the other, and stores each on the
    /// entry for LoadRoutine to copy.
    /// </summary>
    private IEnumerator DownloadEntry(SubmitChallengeInfo entry, FirebaseMono backend)
    {
        foreach (var (url, store) in new (string, Action<Sprite?>)[] { (entry.url, s => entry.sprPlate = s), (entry.userPicUrl, s => entry.sprPic = s) })
        {
            if (url.Length == 0)
                continue;
            // Declared inside the loop, so each download waits on its own flag and not on the one
            // the previous download set.
            var done = false;
            backend.DownloadTexture(url, (error, sprite) =>
            {
                // An error shows the popup but still ends the wait, so one failed picture does not
                // hold back the whole screen.
                if (error.Length > 0)
                    errorPopup?.SetActive(true);
                store(sprite);
                done = true;
            });
            yield return Wait.Until(() => done);
        }
        // Set even when both addresses are empty, because LoadRoutine waits for this flag on every
        // entry.
        entry.isDone = true;
    }

    private void BuildItems()
    {
        thankYouPopup?.SetActive(false);
        if (itemTemplate is not null && parent is not null)
            foreach (var placeholder in testItems)
            {
                var item = itemTemplate(parent);
                item.Initialize(placeholder);
                itemsToDisplay.Add(item);
            }
        currentCount = 0;
        // Counts pairs, so 10 items give 5.
        totalCount = itemsToDisplay.Count / 2;
        foreach (var item in itemsToDisplay)
            item.GameObject.SetActive(false);
        ShowBatch();
        if (spinner?.GetComponent<LoadingSpinner>() is { } fading)
            fading.FadeOut();
        else
            spinner?.SetActive(false);
        SendTutorialEvent(TutorialStartEvent);
    }

    // Shows the next pair; false when none is left.
    private bool ShowBatch()
    {
        // Counting up before the loop makes the first call, from 0, show pair 1.
        currentCount++;
        // Pair n holds indexes 2n-2 and 2n-1, so pair 2 shows items 2 and 3 and hides the others.
        // The loop runs before the end check so that, with 10 items, the sixth call hides the last
        // pair and then returns false.
        for (var i = 0; i < itemsToDisplay.Count; i++)
            itemsToDisplay[i].GameObject.SetActive(2 * (currentCount - 1) <= i && i < 2 * currentCount);
        if (currentCount > totalCount)
            return false;
        if (total is not null)
            total.Value = currentCount.ToString(CultureInfo.InvariantCulture) + " / " + totalCount.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    private void OnReveal(JudgingEntry _)
    {
        // Restarting the pause keeps a single timer pending, so repeated reveals cannot move on
        // more than once.
        StopRoutine(m_pause);
        m_pause = StartRoutine(PauseThenNext());
    }

    private IEnumerator PauseThenNext()
    {
        yield return Wait.Seconds(delay);
        // Cleared first because this routine is about to end and there is nothing left to stop.
        m_pause = null;
        NextBatch();
    }

    private void OnNextBatchNow()
    {
        // The timer must be cancelled here; otherwise it would fire later and skip the pair that
        // this call brings up.
        StopRoutine(m_pause);
        m_pause = null;
        NextBatch();
    }

    private void NextBatch()
    {
        // ShowBatch does the step itself, and the code below runs only when it finds no further
        // pair.
        if (IsVotingDone || ShowBatch())
            return;
        // Set before the payout, so a later event returns at the top and the reward is not
        // credited twice.
        IsVotingDone = true;
        if (jd!.rewards.Count > 0)
        {
            // Only the first reward of the run is shown and credited.
            var reward = jd.rewards[0];
            if (rewardIcon is not null && UtilityRef.GetLargeIconSprite(reward.type) is { } icon)
                rewardIcon.Sprite = icon;
            if (rewardText is not null)
            {
                rewardText.Value = reward.value.ToString(CultureInfo.InvariantCulture);
                rewardText.Color = UtilityRef.GetCostColor(reward.type);
            }
            if (!Player.IsBeingDestroyed())
                Player.Manager?.UpdatePlayerCurrency(reward.type, reward.value, JudgingRewardSource, TransactionType.reward);
        }
        // Moves the judging tab on to the next run; JudgingListController falls back to the first
        // one when this index is past the end of its list.
        if (judgingManager is not null)
            judgingManager.CurJudgingIndex = judgingManager.CurJudgingIndex + 1;
        closeButton?.SetActive(false);
        thankYouPopup?.SetActive(true);
        LogVote();
        if (!FirebaseMono.IsBeingDestroyed())
            FirebaseMono.Manager?.SendVotingResult(VotingResult(jd.scheduleId, testItems));
    }

    /// <summary>The request body: the run and one element per real plate shown, with whether it was picked.</summary>
    public static JsonObject VotingResult(string scheduleId, IEnumerable<JudgingEntry> plates)
    {
        // A real plate is listed whether or not it was picked. With three real plates and one of
        // them picked, the array has three elements, one with like set to true.
        var entries = new JsonArray();
        foreach (var plate in plates)
            if (plate.id.Length > 0)
                entries.Add(new JsonObject { ["id"] = plate.id, ["like"] = plate.liked });
        return new JsonObject { ["challengeId"] = scheduleId, ["entries"] = entries };
    }

    private void LogVote()
    {
        // Counts finished sessions of this component, not single picks, since NextBatch calls this
        // once at the end.
        voteCtr++;
        if (AnalyticsMono.IsBeingDestroyed() || ManagerCollections.Instance?.Get<AnalyticsConditions>() is not { } conditions)
            return;
        // Every type other than PressureTest is counted as a mystery vote.
        conditions.IncrementPropertyValues(jd!.challengeType == ChallengeType.PressureTest ? "pressureVotes" : "mysteryVotes", 1);
        var parameters = new Dictionary<string, object>
        {
            ["challenge"] = jd.id,
            ["type"] = jd.challengeType.ToString(),
            ["votesThisSession"] = conditions.RetrieveSessionValues(Judging.SessionVotesCounter) ?? 0,
            ["totalVotes"] = voteCtr,
        };
        // Passed by ref, so the helper may put another dictionary in its place; the event must be
        // logged after it.
        conditions.PlayerSegDelimited(ref parameters);
        conditions.LogEvent(VoteSubmittedEvent, parameters);
    }

    /// <summary>
    /// What follows the popup is decided by the manager's ChallengeVotingDone.
    /// </summary>
    public void CloseThankYouPopup()
    {
        ButtonFuncUtility.PlayButtonSound(JudgingEntryItem.ClickSound);
        thankYouPopup?.SetActive(false);
        judgingManager?.ChallengeVotingDone();
    }

    public void ExitVoting()
    {
        // Matches the Start event sent when the screen opened; the id is empty if no run was
        // selected.
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, "Judging", jd?.id ?? "");
        ButtonFuncUtility.CloseJudgingEntry();
    }

    private static void SendTutorialEvent(string name)
    {
        if (!Tutorial.IsBeingDestroyed() && World.Current?.FindObjectOfType<Tutorial>() is { } tutorial)
            tutorial.SendEvent(name);
    }
}
