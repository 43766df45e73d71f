using System.Collections;
using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Notifications;
using Garnish.Client.Progression.Ads;
using Garnish.Client.Progression.Dailies;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Challenges;

/// <summary>
/// Builds the challenge list from the server's open schedules: an item per open challenge, the weekly menu
/// as one item with its day counters, and the challenges already submitted under their header.
/// </summary>
public sealed class ChallengeSceneController : Component
{
    public const string WeeklyMenuChallengeId = "weekly_menu";
    public const string NoActiveEventsLine = "No more active events, log it in analytics";
    public const string AllDoneEvent = "finish_all_daily_events";

    /// <summary>Below this tutorial stage only the first catalog challenge is listed.</summary>
    public const int TutorialListStage = 3;

    public List<ChallengeData> loadedChallenges = new();

    /// <summary>The schedules open for entry; null until the backend answered, and after a failed request.</summary>
    public List<ChallengeSchedInfo>? activeChallenges;

    public List<ChallengeSchedInfo> weeklyChallenges = new();
    public List<PlayerOpenEntry>? openEntries;
    public int spawnedItems;
    public int currentUncompletedItems;
    public bool isInstantiate;
    public ChallengeSchedInfo? weeklyInfo;

    /// <summary>Makes one list item under the given parent.</summary>
    public Func<Transform, ChallengeItem>? itemTemplate;

    /// <summary>Makes the header of the finished section under the given parent.</summary>
    public Func<Transform, GameObject>? finishedHeaderTemplate;

    /// <summary>Makes the expiry toast under the given parent.</summary>
    public Func<Transform, GameObject>? toastTemplate;

    public Transform? toastParent;
    public GameObject? weeklyObj;
    public GameObject? noEntryNotice;
    public Transform? listParent;

    /// <summary>The items made by the last build, in order (finished ones last).</summary>
    public readonly List<ChallengeItem> spawned = new();

    public bool IsBuilt { get; private set; }

    // How often the built list looks at the clock: the days left change, and runs stop taking entries.
    private const float ClockCheckSeconds = 1;
    private float m_sinceClockCheck;
    private bool m_refreshing;
    private GameObject? m_finishedHeader;

    // Looked up without the accessors: a build without these managers lists challenges as after the tutorial.
    private static Tutorial? TutorialManager => Tutorial.IsBeingDestroyed() ? null : World.Current?.FindObjectOfType<Tutorial>();
    private static DailiesMono? Dailies => DailiesMono.IsBeingDestroyed() ? null : World.Current?.FindObjectOfType<DailiesMono>();
    private static int TutorialStage => TutorialManager?.tutorialIndex ?? int.MaxValue;
    private static bool TutorialInProgress => TutorialManager?.HasTutorialProgress == true;

    protected override void Start() => StartRoutine(StartRoutineSteps());

    private IEnumerator StartRoutineSteps()
    {
        currentUncompletedItems = 0;
        ManagerCollections.Instance?.LoadFoodBundle();
        ManagerCollections.Instance?.LoadStickerBundle();
        yield return Wait.Until(() => (ManagerCollections.Instance is not { } registry || registry.PreInitIsDone)
                                      && TutorialManager is not { isInitialized: false } && Dailies is not { DateRecieved: false });
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayMainMenuMusic();
        if (ChallengeMono.Manager is { } challenges)
            challenges.isLoadedChallenge = false;
        Populate();
        var tutorial = TutorialInProgress;
        if (Dailies is { } dailies)
            dailies.isTutorialSession = tutorial;
        if (!tutorial)
        {
            yield return Wait.Until(() => isInstantiate);
            isInstantiate = false;
        }
        InstantiateItems();
        if (!tutorial && !AdsMono.IsBeingDestroyed())
            Dailies?.OfferDaily();
        if (ChallengeMono.Manager is { isCheatWeekly: true })
            StartRoutine(ShowCheatWeek());
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
        if (currentUncompletedItems == 0)
        {
            Log.Info(NoActiveEventsLine);
            if (!AnalyticsMono.IsBeingDestroyed())
                AnalyticsMono.Manager?.LogEvent(AllDoneEvent);
        }
    }

    /// <summary>Asks for the open schedules, then the player's open entries; the build waits for both answers.</summary>
    public void Populate()
    {
        var backend = FirebaseMono.IsBeingDestroyed() ? null : World.FindObjectOfType<FirebaseMono>();
        if (backend is null)
        {
            Log.Warning("[ChallengeSceneController] no backend: the list is built from the catalog");
            isInstantiate = true;
            return;
        }
        backend.GetChallengesForSubmission((error, schedules) =>
        {
            activeChallenges = string.IsNullOrEmpty(error) ? schedules : null;
            backend.GetOpenEntries((_, entries) =>
            {
                openEntries = entries;
                isInstantiate = true;
            }, true);
        }, true);
    }

    public void InstantiateItems()
    {
        // A list fetched earlier in the run may hold runs that have stopped taking entries since.
        var now = ChallengeMono.UtcNow;
        activeChallenges = activeChallenges?.Where(run => run.IsOpenForEntry(now)).ToList();
        if (!LocalNotifMono.IsBeingDestroyed())
            LocalNotifMono.Manager?.EndingTodayReset();
        var challenges = ChallengeMono.Manager;
        loadedChallenges = challenges?.LoadedChallenges ?? new List<ChallengeData>();
        var showAll = challenges?.IsShowAllChallenges == true;
        var profile = DataStorage.Manager?.GetSavedProfile();
        RetrieveWeeklyChallenge(profile);
        var tutorialStage = TutorialStage;
        foreach (var challenge in loadedChallenges)
        {
            if (tutorialStage < TutorialListStage)
            {
                Spawn(challenge, "", weekly: false);
                break;
            }
            if (!showAll && !IsOffered(challenge))
                continue;
            var entry = activeChallenges?.FirstOrDefault(s => s.challengeId == challenge.ID);
            var schedule = "";
            var isWeeklyDay = false;
            var done = false;
            if (entry is not null)
            {
                schedule = entry.id;
                isWeeklyDay = !string.IsNullOrEmpty(entry.weeklyId);
                WritePeriod(challenge, entry);
            }
            if (showAll)
            {
                if (entry is null)
                    challenge.ChallengeSchedule.periodEnd = ChallengeMono.PeriodEndText(ChallengeMono.Now.AddDays(2));
            }
            else
            {
                if (entry is null && activeChallenges is not null)
                    continue;
                done = (entry is not null && openEntries?.Any(open => open.scheduleId == entry.id) == true)
                       || profile?.completedChallenges.Contains(challenge.ID) == true;
            }
            // Only what the player can still enter is worth a warning.
            if (!done)
                AddToLocalNotifIfEndingToday(challenge.ID);
            if (isWeeklyDay)
            {
                if (challenges?.isCheatWeekly == true)
                    continue;
                ShowWeeklyDay(challenge, schedule, done);
                continue;
            }
            if (done)
                continue;
            currentUncompletedItems++;
            Spawn(challenge, schedule, weekly: false);
        }
        noEntryNotice?.SetActive(spawnedItems == 0);
        if (DataStorage.Manager is { } storage && storage.DoesFileExist(DataStorage.PrevChallengeFileName, ".dat")
            && storage.LoadFile<ChallengeEntryData>(DataStorage.PrevChallengeFileName, false) is { finished: true })
            storage.DeleteFile<ChallengeEntryData>(DataStorage.PrevChallengeFileName);
        SpawnFinishedChallenges();
        IsBuilt = true;
    }

    // The first catalog challenge is the main tutorial's own dish (the tutorial lists it alone): once the
    // tutorial is over it is never offered again, even while the server keeps a run of it open.
    private bool IsOffered(ChallengeData challenge) => TutorialInProgress || loadedChallenges.FirstOrDefault() != challenge;

    /// <summary>Counts the challenge with the reminders when its entries close less than 24 hours from now.</summary>
    public void AddToLocalNotifIfEndingToday(string challengeId)
    {
        if (activeChallenges?.FirstOrDefault(s => s.challengeId == challengeId) is not { } entry) return;
        // The schedule's times are universal.
        if ((entry.startVoteDT - ChallengeMono.UtcNow).TotalHours >= 24) return;
        if (!LocalNotifMono.IsBeingDestroyed())
            LocalNotifMono.Manager?.EndingTodayInc();
    }

    private static void WritePeriod(ChallengeData challenge, ChallengeSchedInfo entry)
    {
        challenge.ChallengeSchedule.daysDuration = (entry.startVoteDT - entry.startDT).TotalDays;
        challenge.ChallengeSchedule.periodEnd = ChallengeMono.PeriodEndText(entry.startVoteDT);
    }

    private void ShowWeeklyDay(ChallengeData challenge, string schedule, bool done)
    {
        if (WeeklyItemOf() is not { } weekly)
        {
            Log.Error("No WeeklyItem found in weeklyObj!");
            weeklyObj?.SetActive(false);
            return;
        }
        weeklyObj?.SetActive(true);
        weekly.list = this;
        weekly.Initialize(challenge, schedule, false, weeklyInfo);
        if (done)
            weekly.SetCompleted();
        spawnedItems++;
    }

    private WeeklyItem? WeeklyItemOf() => weeklyObj?.GetComponentInChildren<WeeklyItem>(includeInactive: true);

    private ChallengeItem? Spawn(ChallengeData challenge, string schedule, bool weekly, bool displayOnly = false)
    {
        if (itemTemplate is null || listParent is null)
            return null;
        var item = itemTemplate(listParent);
        item.list = this;
        item.Initialize(challenge, schedule, displayOnly, weekly ? weeklyInfo : null);
        spawned.Add(item);
        spawnedItems++;
        return item;
    }

    /// <summary>Finds the current weekly menu, resets the completed days for a new one and asks for its days.</summary>
    public void RetrieveWeeklyChallenge(SavedProfile? profile)
    {
        if (TutorialStage < TutorialListStage)
            return;
        weeklyInfo = activeChallenges?.FirstOrDefault(s => s.challengeId == WeeklyMenuChallengeId);
        if (profile is not null)
        {
            if (weeklyInfo is null || profile.weeklyID != weeklyInfo.id)
                profile.completedWeekly.Clear();
            profile.weeklyID = weeklyInfo?.id ?? "";
            DataStorage.Manager?.SaveProfile(profile);
        }
        if (weeklyInfo is null)
        {
            weeklyObj?.SetActive(false);
            return;
        }
        var backend = FirebaseMono.IsBeingDestroyed() ? null : World.FindObjectOfType<FirebaseMono>();
        if (backend is null)
        {
            Log.Error("RetrieveWeeklyChallenge: no backend to ask for the weekly days");
            SetWeeklyDays(null);
            return;
        }
        backend.GetWeeklyChallenges(weeklyInfo.id, (error, days) =>
        {
            if (!string.IsNullOrEmpty(error))
                Log.Error("RetrieveWeeklyChallenge: " + error);
            else if (days is null)
                Log.Error("RetrieveWeeklyChallenge: the weekly day list is empty");
            SetWeeklyDays(string.IsNullOrEmpty(error) ? days : null);
        });
    }

    private void SetWeeklyDays(List<ChallengeSchedInfo>? days)
    {
        var challenges = ChallengeMono.Manager;
        weeklyChallenges = days ?? new List<ChallengeSchedInfo>();
        if (challenges is null)
            return;
        challenges.weeklyCount = weeklyChallenges.Count;
        challenges.weeklyChallenges = weeklyChallenges;
    }

    /// <summary>The submitted challenges still open for entry, display-only under their header; the others leave the profile.</summary>
    public void SpawnFinishedChallenges()
    {
        var profile = DataStorage.Manager?.GetSavedProfile();
        if (profile is null || profile.completedChallenges.Count == 0)
        {
            noEntryNotice?.SetActive(spawnedItems == 0);
            return;
        }
        var header = m_finishedHeader = listParent is not null ? finishedHeaderTemplate?.Invoke(listParent) : null;
        var toRemove = new List<string>();
        var added = 0;
        foreach (var id in profile.completedChallenges)
        {
            if (activeChallenges?.Any(s => s.challengeId == id) != true)
            {
                toRemove.Add(id);
                continue;
            }
            if (loadedChallenges.FirstOrDefault(c => c.ID == id) is { } challenge && IsOffered(challenge)
                && Spawn(challenge, "", weekly: false, displayOnly: true) is not null)
                added++;
        }
        DeleteCompletedChallenge(toRemove);
        header?.SetActive(added > 0);
        noEntryNotice?.SetActive(spawnedItems == 0);
    }

    public void DeleteCompletedChallenge(List<string> idsToRemove)
    {
        if (idsToRemove.Count == 0 || DataStorage.Manager is not { } storage || storage.GetSavedProfile() is not { } profile)
            return;
        foreach (var id in idsToRemove)
            profile.completedChallenges.Remove(id);
        storage.SaveProfile(profile);
    }

    protected override void Update()
    {
        if (!IsBuilt)
            return;
        m_sinceClockCheck += World.Time.DeltaTime;
        if (m_sinceClockCheck < ClockCheckSeconds)
            return;
        m_sinceClockCheck = 0;
        FollowTheClock();
    }

    // The list stays open for as long as the player likes: its days-left lines follow the clock, and a run that
    // stops taking entries leaves it, making room for the runs opened since.
    private void FollowTheClock()
    {
        var now = ChallengeMono.UtcNow;
        var ended = false;
        foreach (var item in spawned.ToList())
        {
            if (RunOf(item) is { } run && !run.IsOpenForEntry(now))
            {
                Leave(item);
                ended = true;
            }
            else
                item.ShowDaysLeft();
        }
        if (weeklyObj is { ActiveSelf: true } && WeeklyItemOf() is { cd: not null } weekly)
        {
            if (RunOf(weekly) is { } day && !day.IsOpenForEntry(now))
            {
                Log.Info($"[ChallengeSceneController] today's weekly dish {weekly.cd!.ID} takes no more entries: the menu leaves the list");
                weeklyObj.SetActive(false);
                spawnedItems--;
                noEntryNotice?.SetActive(spawnedItems == 0);
                ended = true;
            }
            else
                weekly.ShowDaysLeft();
        }
        if (ended && !m_refreshing)
            StartRoutine(RefreshRuns());
    }

    // Asks for the runs open now and builds the list again from them, as a new visit would; when they cannot be
    // read, the list keeps what it shows.
    private IEnumerator RefreshRuns()
    {
        m_refreshing = true;
        var shown = activeChallenges;
        isInstantiate = false;
        Populate();
        yield return Wait.Until(() => isInstantiate);
        isInstantiate = false;
        m_refreshing = false;
        if (activeChallenges is null)
        {
            activeChallenges = shown;
            Log.Warning("[ChallengeSceneController] the runs open now could not be read; the list keeps what it shows");
            yield break;
        }
        foreach (var item in spawned)
            Discard(item.GameObject);
        spawned.Clear();
        if (m_finishedHeader is not null)
            Discard(m_finishedHeader);
        spawnedItems = 0;
        currentUncompletedItems = 0;
        weeklyObj?.SetActive(false);
        InstantiateItems();
    }

    private ChallengeSchedInfo? RunOf(ChallengeItem item) => activeChallenges?.FirstOrDefault(run => run.challengeId == item.cd?.ID);

    private void Leave(ChallengeItem item)
    {
        Log.Info($"[ChallengeSceneController] {item.cd!.ID} takes no more entries: it leaves the list");
        spawned.Remove(item);
        spawnedItems--;
        if (!item.displayOnly)
            currentUncompletedItems--;
        Discard(item.GameObject);
        if (!spawned.Any(i => i.displayOnly))
            m_finishedHeader?.SetActive(false);
        noEntryNotice?.SetActive(spawnedItems == 0);
    }

    // Out of the list's layout at once; destroyed at the end of the frame.
    private static void Discard(GameObject item)
    {
        item.SetActive(false);
        GameObject.Destroy(item);
    }

    /// <summary>Shows the notice that a pressure test ran out of time.</summary>
    public void ShowPTExpireNotif()
    {
        if (toastTemplate is not null && (toastParent ?? listParent) is { } parent)
            toastTemplate(parent);
    }

    // Debug: the simulated week shows its day cheatDay in the weekly item, with a one-day period.
    private IEnumerator ShowCheatWeek()
    {
        yield return Wait.Until(() => ChallengeMono.Manager is not { } c || c.weeklyChallenges.Count > 0);
        if (ChallengeMono.Manager is not { } challenges || challenges.cheatDay >= challenges.weeklyChallenges.Count)
            yield break;
        var day = challenges.weeklyChallenges[challenges.cheatDay];
        if (loadedChallenges.FirstOrDefault(c => c.ID == day.challengeId) is not { } challenge || WeeklyItemOf() is not { } weekly)
            yield break;
        challenge.ChallengeSchedule.daysDuration = 1;
        weeklyObj?.SetActive(true);
        weekly.list = this;
        weekly.Initialize(challenge, day.id, false, weeklyInfo);
    }
}
