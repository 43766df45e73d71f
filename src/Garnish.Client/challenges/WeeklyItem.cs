/*
 * Fills the weekly menu's entry and starts today's dish when tapped. Initialize sets the texts and
 * starts SpawnCounters once, which waits for the menu's length and then compares it with the saved
 * profile to build the day counters or hide the finished menu. SetCompleted flips isCompleted,
 * after which LoadThisChallenge opens a message instead of loading the challenge.
 */
using System.Collections;
using System.Globalization;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges;

/// <summary>The weekly menu's item: today's dish, the menu's title and one counter per day of the menu.</summary>
public sealed class WeeklyItem : ChallengeItem
{
    public const string CompleteTitleTerm = "TITLE_CHALLENGE_COMPLETE";
    public const string CompleteBodyTerm = "BODY_CHALLENGE_COMPLETE";

    public ChallengeSchedInfo? weekInfo;
    /// <summary>
    /// Keeps a repeated Initialize from adding a second row of counters.
    /// </summary>
    public bool spawnedProg;
    public bool isCompleted;

    public Text? weeklyTitleText;
    public Text? progressText;
    public Transform? counterParent;
    public GameObject? completedStamp;

    /// <summary>Makes one day counter under the given parent.</summary>
    public Func<Transform, WeeklyCounter>? counterTemplate;

    public readonly List<WeeklyCounter> counters = new();

    public override void Initialize(ChallengeData? challenge, string schedule, bool isDisplayOnly, ChallengeSchedInfo? weeklyInfo)
    {
        // Without a weekly menu the item hides itself and the base set-up is skipped.
        if (weeklyInfo is null)
        {
            GameObject.SetActive(false);
            return;
        }
        base.Initialize(challenge, schedule, isDisplayOnly, weeklyInfo);
        weekInfo = weeklyInfo;
        SetText(weeklyTitleText, LocShortcuts.DoesWeeklyLocExist(weeklyInfo) ? LocShortcuts.GetWeeklyTitleLoc(weeklyInfo) : weeklyInfo.title);
        completedStamp?.SetActive(isCompleted);
        if (spawnedProg)
            return;
        spawnedProg = true;
        StartRoutine(SpawnCounters());
    }

    private IEnumerator SpawnCounters()
    {
        // The day count may arrive after this item is shown. The wait also ends when the manager
        // is gone, which leaves 0 days below.
        yield return Wait.Until(() => ChallengeMono.IsBeingDestroyed() || ChallengeMono.Manager is not { } c || c.weeklyCount > 0);
        var days = ChallengeMono.IsBeingDestroyed() ? 0 : ChallengeMono.Manager?.weeklyCount ?? 0;
        var completed = DataStorage.Manager?.GetSavedProfile()?.completedWeekly ?? new List<int>();
        // Hides a fully plated menu, and also the case of 0 days, since 0 >= 0 holds.
        if (completed.Count >= days)
        {
            GameObject.SetActive(false);
            yield break;
        }
        for (var day = 0; day < days; day++)
        {
            if (counterTemplate is null || counterParent is null)
                break;
            var counter = counterTemplate(counterParent);
            // Days are saved from 0 but shown from 1: saved day 0 marks the counter labelled 1.
            counter.Initialize(completed.Contains(day), day + 1);
            counters.Add(counter);
        }
        // Counts only saved days within this menu, so 0, 2 and 9 saved against 7 days read as 2/7.
        var done = Enumerable.Range(0, days).Count(completed.Contains);
        progressText?.SetParameter("VAL", done.ToString(CultureInfo.InvariantCulture) + "/" + days.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Today's dish is plated: the cover shows and a tap only says so.</summary>
    public void SetCompleted()
    {
        isCompleted = true;
        completedStamp?.SetActive(true);
        ShowCover(true);
    }

    public override void LoadThisChallenge()
    {
        if (!TryTakeLock())
            return;
        PlayClick();
        animator?.Play(ButtonAnimRestarter.PressedState);
        if (isCompleted || cd is null)
        {
            MessagePopupController.Open(CompleteTitleTerm, CompleteBodyTerm);
            // The exits that load nothing clear isLoading so that the item can be tapped again;
            // the path that loads leaves it alone.
            isLoading = false;
            return;
        }
        // Records the dish and the time of entry before the manager is checked, so the entry is
        // saved even when no load follows.
        DataStorage.Manager?.SaveFile(new ChallengeEntryData(cd.ID) { entryDate = ChallengeMono.Now }, DataStorage.PrevChallengeFileName);
        if (ChallengeMono.Manager is not { } challenges)
        {
            isLoading = false;
            return;
        }
        challenges.LoadWeekly(weekInfo);
        challenges.ClearTimedOut(cd.ID);
        challenges.LoadChallenge(cd, scheduleId);
    }
}
