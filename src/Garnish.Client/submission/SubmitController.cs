/*
 * Drives the last step of plating from the plating manager's sequence event: reaching Submit
 * previews how the plate meets the requirements, and stepping back to Frame or earlier hides the
 * success display. The player's submit enters at CheckBasket, which passes to
 * DisplayChallengeSuccess once nothing is left to buy. From there the order matters: judge the
 * plate, have the backend keep the entry, count the weekly day, pay the rewards, then use up the
 * pantry items. The plating manager's hasSubmitted flag is the shared state that stops a second
 * payout, and one profile object carries the weekly count from the counting step into the reward
 * step.
 */
using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Plating;
using Garnish.Client.Progression.Road;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Submission;

/// <summary>
/// The submit step: how the plate meets the challenge's requirements, the basket check, and the submission
/// itself. A plate counts as submitted (rewards, pantry, weekly day) only once it passes and its entry is kept
/// in the outbox, which sends it; the player sees how the sending goes.
/// </summary>
public sealed class SubmitController : ShowChallengeDetails
{
    public const string BotBucket = "defaultPlates";
    public const string RewardSource = "SubmitReward";
    public const string WeeklyCompletedEvent = "weeklyMenuCompleted";
    public const string WeeklyCompletedProperty = "weeklyMenusCompleted";

    public GameObject? successDisplay;
    public GameObject? successDisplayHeader;
    public GameObject? successDisplayTutorial;
    public GameObject? weeklyBonus;
    public GameObject? weeklyDisplay;
    public GameObject? exitPlateBtn;
    public GameObject? exitSubmitBtn;
    public GameObject? submissionFailText;

    /// <summary>Shown when the entry could not be kept (the photograph cannot be copied or the save written).</summary>
    public Text? notKeptText;
    public GameObject? reqWindow;
    public GameObject? NoReqWindow;
    public Text? weeklyName;
    public Text? daysText;
    public Image? submittedImage;
    public FramingController? framingController;
    public ExpSlide? expSlide;
    /// <summary>
    /// Builds one reward row under the given parent. Without it no rows appear, but the rewards are
    /// still credited.
    /// </summary>
    public Func<Transform, RewardRow>? resourcesTemplate;
    public Transform? resourcesParent;
    public Transform? bonusParent;
    public BasketController? basketCon;
    public UploadStatusDisplay? uploadStatus;
    public bool shouldUploadAsBot;
    public GameObject? uploadToggle;

    /// <summary>
    /// Null until Start has found the storage; the submission then works on a blank profile and
    /// skips its writes.
    /// </summary>
    private DataStorage? m_dataStorage;
    private Plating.Plating? m_plating;

    /// <summary>
    /// The subscription lasts from Start to OnDestroy, not from enable to disable, so sequence
    /// changes still reach this component while it is disabled. The manager is kept in m_plating so
    /// that OnDestroy unsubscribes from the same object.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        m_dataStorage = ManagerCollections.Instance?.Get<DataStorage>();
        if (!Plating.Plating.IsBeingDestroyed() && Plating.Plating.Manager is { } plating)
        {
            m_plating = plating;
            plating.OnUpdatePlateSequence += HideChallengeSuccess;
        }
        uploadToggle?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_plating is not null && !Plating.Plating.IsBeingDestroyed())
            m_plating.OnUpdatePlateSequence -= HideChallengeSuccess;
    }

    /// <summary>
    /// These three accessors give null while their manager is shutting down, so callers can use a
    /// plain null check. They look the manager up on each use; don't cache the result across
    /// frames.
    /// </summary>
    private static ChallengeMono? Challenges => ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager;
    private static FoodInventoryMono? Inventory => FoodInventoryMono.IsBeingDestroyed() ? null : FoodInventoryMono.Manager;
    private static FoodPlatingMono? Catalog => FoodPlatingMono.IsBeingDestroyed() ? null : FoodPlatingMono.Manager;

    /// <summary>
    /// Relies on the declared order of PlatingSequence: every step up to and including Frame hides
    /// the success display. Once hasSubmitted is set, arriving at Submit again changes nothing
    /// here, so the preview does not replace the result.
    /// </summary>
    public void HideChallengeSuccess(PlatingSequence sequence)
    {
        if (sequence <= PlatingSequence.Frame)
            successDisplay?.SetActive(false);
        else if (sequence == PlatingSequence.Submit && m_plating is { hasSubmitted: false })
            DisplayPotentialResult();
    }

    /// <summary>
    /// When set, SubmitToFirebase names BotBucket as the target; otherwise it passes null for the
    /// bucket.
    /// </summary>
    public void ToggleUploadAsBot(bool value) => shouldUploadAsBot = value;

    /// <summary>The plate's filter groups: each filled starting, food and deco pin's item groups and its own id.</summary>
    public List<FilterGroups> GatherAllFilters()
    {
        var filters = new List<FilterGroups>();
        foreach (var tag in new[] { "StartingPin", "InitialPin", "DecoPin" })
            foreach (var pin in World.FindAllWithTag(tag))
            {
                // A pin without a controller or without food on it adds nothing.
                if (pin.GetComponent<PinController>()?.storedData is not { } item)
                    continue;
                filters.AddRange(item.Filters);
                // The item's own id goes in as a group of one, so even an item without filter
                // groups is represented. Two filled pins whose items have 2 and 0 groups give 2 +
                // 1 + 0 + 1 = 4 entries; the same food on two pins is listed twice.
                filters.Add(new FilterGroups(item.ID, [item.ID]));
            }
        return filters;
    }

    /// <summary>
    /// Worked out afresh from the pins on every call, so the preview and the submission each judge
    /// the plate as it stands at that moment.
    /// </summary>
    private ChallengeReqSummary Summary() => Catalog?.CheckRequirements(GatherAllFilters()) ?? new ChallengeReqSummary();

    /// <summary>
    /// Only a preview: it fills the texts and requirement rows and clears both failure messages
    /// from an earlier attempt, but saves and credits nothing.
    /// </summary>
    public void DisplayPotentialResult()
    {
        var summary = Summary();
        exitPlateBtn?.SetActive(false);
        exitSubmitBtn?.SetActive(true);
        cd = Challenges?.LoadedChallenge;
        if (Challenges is { } challenges && challengeName is not null && challengeDesc is not null)
        {
            challengeName.Value = challenges.GetChallengeName();
            challengeDesc.Value = challenges.GetChallengeDescription(showShortDesc);
        }
        DisplayRequirementsCompliance(summary);
        submissionFailText?.SetActive(false);
        notKeptText?.GameObject.SetActive(false);
        var weekly = Challenges is { IsLoadedWeekly: true } c ? c.LoadedWeekly : null;
        weeklyDisplay?.SetActive(weekly is not null);
        if (weekly is not null && weeklyName is not null)
        {
            var term = "Weekly/" + weekly.title;
            var translated = ChallengeMono.Translate(term);
            // Getting the term back unchanged is taken to mean there is no translation. A menu
            // titled "Brunch" looks up "Weekly/Brunch"; if that same text returns, the plain
            // "Brunch" is shown instead of the key.
            weeklyName.Value = translated == term ? weekly.title : translated;
        }
    }

    public void DisplayRequirementsCompliance(ChallengeReqSummary reqSummary)
    {
        ClearDisplay();
        var requirements = Challenges?.GetChallengeRequirements() ?? new List<SubmissionRequirement>();
        reqWindow?.SetActive(requirements.Count > 0);
        NoReqWindow?.SetActive(requirements.Count == 0);
        if (reqDisplayTemplate is null || reqContainer is null)
            return;
        // Rows pair the two lists by index: picture and pass mark come from the summary, the count
        // from the challenge, so both must keep the same order. The shorter list ends the loop: 3
        // results against 2 requirements give 2 rows.
        for (var i = 0; i < reqSummary.requirements.Count && i < requirements.Count; i++)
        {
            var row = reqDisplayTemplate(reqContainer);
            reqDisplays.Add(row);
            row.Set(reqSummary.requirements[i].imageRef, requirements[i].totalCount, reqSummary.requirements[i].isPassed);
        }
    }

    /// <summary>The final submit: what is still to buy goes to the basket first.</summary>
    public void CheckBasket()
    {
        // With something to buy, the shop opens and this call ends without submitting. An empty
        // list, or no inventory manager, goes straight on to the submission.
        if (Inventory?.GetItemsToBuy() is { Count: > 0 })
        {
            basketCon?.OpenShop();
            return;
        }
        DisplayChallengeSuccess();
    }

    public void DisplayChallengeSuccess()
    {
        // RewardPlayer sets this flag, so pressing submit again after a success neither sends nor
        // pays twice. A plate that failed or could not be kept leaves it unset and can be tried
        // again.
        if (m_plating is { hasSubmitted: true })
            return;
        var summary = Summary();
        // This one instance goes to both CountWeeklyDay and RewardPlayer. Loading the profile
        // separately in each could hide the day just counted from the weekly bonus check.
        var profile = m_dataStorage?.GetSavedProfile() ?? new SavedProfile();
        submissionFailText?.SetActive(!summary.isPassed);
        if (daysText is not null && Challenges?.LoadedChallenge is { } loaded)
            daysText.SetParameter("DAYS", ChallengeMono.GetRemainingDays(loaded.ChallengeSchedule.periodEnd));
        if (!summary.isPassed)
            return;
        // Nothing counts before the entry is safe: a plate the outbox cannot keep is not submitted at all.
        if (SubmitToFirebase() is { } failure)
        {
            if (notKeptText is not null)
            {
                notKeptText.Value = ChallengeMono.Translate("PLATING_SubmitNotKept") + "\n" + failure;
                notKeptText.GameObject.SetActive(true);
            }
            return;
        }
        // Must come before RewardPlayer, which compares the number of completed days with the
        // menu's length. With a 7-day menu and 6 days stored, the seventh day has to be in the
        // list before the bonus is decided.
        CountWeeklyDay(profile);
        RewardPlayer(profile);
        if (submittedImage is not null && framingController?.forSubmission is { Sprite: { } photo })
            submittedImage.Sprite = photo;
        if (m_dataStorage is { } storage && storage.DoesFileExist(DataStorage.PrevChallengeFileName, ".dat")
            && storage.LoadFile<ChallengeEntryData>(DataStorage.PrevChallengeFileName, false) is { } previous)
        {
            previous.finished = true;
            storage.SaveFile(previous, DataStorage.PrevChallengeFileName);
        }
        Inventory?.ConsumeAllItemsUsed();
        m_plating?.CompletedProgression();
    }

    // A passing plate of a weekly menu counts its day once.
    private void CountWeeklyDay(SavedProfile profile)
    {
        if (Challenges is not { IsLoadedWeekly: true } challenges)
            return;
        if (challenges.IsCheatWeekly)
        {
            // The bonus check goes by the length of this list, so a repeated day must not be added
            // twice.
            if (!profile.completedWeekly.Contains(challenges.CheatDay))
                profile.completedWeekly.Add(challenges.CheatDay);
            challenges.NextWeekItem();
        }
        else
            challenges.RecordWeeklyDay(profile, DateTime.Now);
        m_dataStorage?.SaveProfile(profile);
    }

    public void RewardPlayer(SavedProfile sp2)
    {
        if (m_plating is not null)
            m_plating.hasSubmitted = true;
        successDisplay?.SetActive(true);
        var tutorial = World.FindObjectOfType<UI.Tutorial.Tutorial>();
        var tutorialOver = tutorial is null || !tutorial.HasTutorialProgress;
        successDisplayHeader?.SetActive(tutorialOver);
        successDisplayTutorial?.SetActive(!tutorialOver);
        exitPlateBtn?.SetActive(false);
        exitSubmitBtn?.SetActive(false);
        var challenges = Challenges;
        var rewards = challenges?.LoadedChallenge?.ParticipationReward ?? new List<Currency>();
        // True for any passing plate of a weekly menu whose completed days have reached
        // weeklyCount, going by the profile passed in.
        var weeklyDone = challenges is { IsLoadedWeekly: true } && sp2.completedWeekly.Count >= challenges.weeklyCount;
        // The floor of 1 keeps a multiplier of 0 or less from wiping out the reward.
        var multiplier = weeklyDone ? Math.Max(1, challenges!.WeeklyMult) : 1;
        weeklyBonus?.SetActive(weeklyDone);
        // Only the first experience reward feeds the bar; with none, the bar gets 0.
        var experience = rewards.FirstOrDefault(r => r.type == CurrencyType.exp)?.value ?? 0;
        if (weeklyDone)
            ReportWeeklyCompleted(challenges!);
        // The bar reads the player's standing before the gain below is credited.
        expSlide?.Initialize(experience * multiplier);
        foreach (var reward in rewards)
        {
            var row = resourcesTemplate?.Invoke(resourcesParent!);
            var bonus = weeklyDone && bonusParent is not null ? resourcesTemplate?.Invoke(bonusParent) : null;
            var icon = UtilityRef.GetIconSprite(reward.type);
            var text = reward.value.ToString(CultureInfo.InvariantCulture);
            // The bonus row shows the whole multiplied amount, not the extra. A reward of 50 with
            // a multiplier of 2 shows 50 in the normal row and 100 in the bonus row, and 100 is
            // credited once.
            var bonusText = (reward.value * multiplier).ToString(CultureInfo.InvariantCulture);
            if (reward.type == CurrencyType.item)
            {
                var itemId = reward.stringValue ?? "";
                // The currency type's icon stays when the food has no sprite.
                icon = Catalog?.RetrieveSprite(Catalog.RetrieveFoodUiRef(itemId)) ?? icon;
                text = bonusText = "x" + reward.value.ToString(CultureInfo.InvariantCulture);
                // Items are never multiplied; one without a shop record is not credited.
                if (!FoodShopMono.IsBeingDestroyed() && FoodShopMono.Manager?.RetrieveShopItem(itemId) is { } shop)
                    Inventory?.AddPurchasedItems(new List<FoodShopData> { new(shop) { quantity = reward.value } });
                else
                    Log.Warning($"[SubmitController] The reward item {itemId} has no shop record; it is not credited");
            }
            else
                ManagerCollections.Instance?.Get<Player>()?.UpdatePlayerCurrency(reward.type, reward.value * multiplier, RewardSource, TransactionType.reward);
            Fill(row, icon, text);
            Fill(bonus, icon, bonusText);
        }
    }

    private void ReportWeeklyCompleted(ChallengeMono challenges)
    {
        var days = challenges.weeklyChallenges;
        // A menu with one day reports the same id as first and last; one without days reports
        // empty ids.
        var first = days.Count > 0 ? days[0].challengeId : "";
        var last = days.Count > 0 ? days[^1].challengeId : "";
        if (World.GetService<ICurrencyAnalytics>() is { IsShuttingDown: false } analytics)
        {
            analytics.IncrementPropertyValues(WeeklyCompletedProperty, 1);
            var parameters = new Dictionary<string, object>
            {
                ["startingChallenge"] = first,
                ["endlingChallenge"] = last,
                ["totalChallenges"] = challenges.weeklyCount,
            };
            // Passed by reference ahead of LogEvent, so the call may swap or extend the
            // dictionary, and the event is logged with whatever it leaves there.
            analytics.PlayerSegDelimited(ref parameters);
            analytics.LogEvent(WeeklyCompletedEvent, parameters);
        }
        GameAnalytics.NewDesignEvent("Menu:Complete:" + last);
    }

    /// <summary>
    /// Accepts a missing row, since the bonus row exists only for a finished week. A null icon
    /// leaves the row's present picture in place.
    /// </summary>
    private static void Fill(RewardRow? row, Engine.Media.Sprite? icon, string text)
    {
        if (row is null)
            return;
        if (row.icon is not null && icon is not null)
            row.icon.Sprite = icon;
        if (row.amountText is not null)
            row.amountText.Value = text;
    }

    /// <summary>Hands the photograph to the backend's outbox; null once kept, else why it could not be.</summary>
    public string? SubmitToFirebase()
    {
        if (framingController is null)
            return null;
        if (FirebaseMono.IsBeingDestroyed() || FirebaseMono.Manager is not { } backend)
            return "the backend is not available";
        var challenges = Challenges;
        var challengeId = challenges?.LoadedChallenge?.ID ?? "";
        string? refused = null;
        // The callbacks only write to the log; what the player sees comes from uploadStatus
        // following the entry. The outcome here is decided by whether an entry is returned, so a
        // later sending failure does not undo the rewards.
        var entry = backend.SubmitChallenge(SnapshotPaths.ImageFilename(World), challenges?.LoadedScheduleId ?? "", challengeId,
            e => Log.Info(string.Format("Submit Done {0}", e)),
            p => Log.Info(string.Format("Progress {0}", p.ToString(CultureInfo.InvariantCulture))),
            (e, url) => Log.Info(string.Format("Upload Done {0}", url)),
            shouldUploadAsBot ? BotBucket : null);
        // The caller shows this text under its translated message and stops before anything is
        // counted or paid.
        if (entry is null)
            refused = "the entry could not be kept";
        else
            uploadStatus?.Follow(entry);
        return refused;
    }
}
