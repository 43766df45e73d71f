/*
 * Fills one row of the challenge list from its catalog data and runs the pressure-test clock on
 * that row. Initialize must come first: it stores the challenge, derives the progress flags from
 * the save store and ends in HandleTimerDisplay, which restores the clock. While the component is
 * enabled, the update manager drives OnUpdate, which advances the minutes, seconds and timer
 * fields until TimeOut marks the attempt finished. OnDisable and OnApplicationQuit write the clock
 * back, so the attempt save under the challenge's ID links one visit to the next. A tap takes a
 * static lock and hands the challenge to ChallengeMono.
 */
using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges;

/// <summary>
/// One challenge of the list: cover, type, texts, cost, reward and days left. A running pressure test also
/// keeps its clock here, counting the time spent away from the list.
/// </summary>
public class ChallengeItem : Component
{
    public const string MysteryCoverPicture = "mb_cover";
    public const string TimedOutTerm = "Timed Out";

    /// <summary>The tap lock shared by every item, held from a tap until the details popup has opened (or could not).</summary>
    public static bool isLoading;

    public ChallengeData? cd;
    public string scheduleId = "";
    public bool displayOnly;
    public bool challengeInProgress;
    public bool entryDataExists;

    /// <summary>
    /// Time used so far, counting up; HandleTimerDisplay loads it from the attempt save and the
    /// exit handlers store it again.
    /// </summary>
    public float secsElapsed;
    public float minsElapsed;
    /// <summary>
    /// Carried from frame to frame for PressureTime.Advance; it is not part of the attempt save.
    /// </summary>
    public float timer;
    /// <summary>
    /// Set by TimeOut and stops IsTicking, so OnUpdate cannot time the same attempt out again on
    /// the next frame.
    /// </summary>
    public bool timerEnd;

    /// <summary>The list that owns the item; it shows the expiry toast.</summary>
    public ChallengeSceneController? list;

    public Text? titleText;
    public Text? descText;
    public Text? typeText;
    public Image? typeFace;
    public Color32 mysteryTypeColor = Color32.White;
    public Color32 pressureTypeColor = Color32.White;
    public Text? costText;
    public Text? rewardText;
    public Image? rewardIcon;
    public Text? durationText;
    public Text? daysText;
    public Image? coverImage;
    public GameObject? mysteryMarker;
    public GameObject? pressureMarker;
    public GameObject? durationPanel;
    public GameObject? blocker;
    public GameObject? timerPanel;
    public Text? timerText;
    public Button? button;
    public Animator? animator;

    /// <summary>
    /// True only while this item's handler is attached, so OnDisable detaches nothing when OnEnable
    /// found no update manager.
    /// </summary>
    private bool _subscribed;
    /// <summary>
    /// The days text last shown, null before the first; ShowDaysLeft compares against it to skip
    /// needless text updates.
    /// </summary>
    private string? m_daysShown;

    /// <summary>What the timer shows now ("Timed Out" once the attempt ran out).</summary>
    public string TimerDisplay { get; private set; } = "";

    public bool IsPressureTest() => cd?.ChallengeType == ChallengeType.PressureTest;

    public virtual void Initialize(ChallengeData? challenge, string schedule, bool isDisplayOnly, ChallengeSchedInfo? weeklyInfo)
    {
        // Without a challenge the row hides itself and cd keeps its earlier value.
        if (challenge is null)
        {
            GameObject.SetActive(false);
            return;
        }
        cd = challenge;
        scheduleId = schedule;
        displayOnly = isDisplayOnly;
        var storage = DataStorage.Manager;
        // An attempt is in progress when a save named after the challenge's ID exists. Both flags
        // have to be set before ShowCover and HandleTimerDisplay below, which depend on them.
        challengeInProgress = storage?.DoesFileExist(challenge.ID, ".dat") == true;
        entryDataExists = storage is not null && (storage.DoesFileExist(DataStorage.PrevChallengeFileName, ".dat") || storage.DoesFileExist(SaveNames.ExitChallenge, ".dat"));

        CostText.Show(costText, challenge.Cost);
        if (typeFace is not null)
            typeFace.Color = IsPressureTest() ? pressureTypeColor : mysteryTypeColor;
        SetText(typeText, LocShortcuts.GetChallengeType(challenge.ChallengeType));
        SetText(titleText, ChallengeTerm(challenge.ChallengeName));
        SetText(descText, ChallengeTerm(challenge.ChallengeShortDesc));
        // Only the first participation reward is shown; with an empty list the icon and text stay
        // as they were.
        if (challenge.ParticipationReward.FirstOrDefault() is { } reward)
        {
            if (rewardIcon is not null)
                rewardIcon.Sprite = UtilityRef.GetIconSprite(reward.type);
            SetText(rewardText, reward.value.ToString(CultureInfo.InvariantCulture));
            if (rewardText is not null)
                rewardText.Color = UtilityRef.GetCostColor(reward.type);
        }
        durationText?.SetParameter("VAL", challenge.ChallengeSchedule.timerDuration.ToString(CultureInfo.InvariantCulture));
        durationPanel?.SetActive(IsPressureTest());
        ShowDaysLeft();
        mysteryMarker?.SetActive(!IsPressureTest());
        pressureMarker?.SetActive(IsPressureTest());
        // The mystery box stays closed only for a mystery challenge that is neither started nor
        // finished; a pressure test shows its own cover from the beginning.
        ShowCover(challengeInProgress || displayOnly || IsPressureTest());
        blocker?.SetActive(displayOnly);
        if (button is not null)
            button.Interactable = !displayOnly;
        HandleTimerDisplay();
        Log.Info($"[ChallengeItem] {challenge.ID} listed for schedule '{scheduleId}'{(displayOnly ? " as finished" : "")}: "
                 + $"'{daysText?.DisplayedText}', entry {challenge.Cost.value} {challenge.Cost.type}");
    }

    /// <summary>Shows the days left of the challenge's period as the clock stands now; the list asks again as time passes.</summary>
    public void ShowDaysLeft()
    {
        if (cd is null)
            return;
        var days = ChallengeMono.GetRemainingDays(cd.ChallengeSchedule.periodEnd);
        if (days == m_daysShown)
            return;
        m_daysShown = days;
        DaysLeftText.Show(daysText, days);
    }

    /// <summary>Shows the challenge's own cover, or the closed mystery box.</summary>
    protected void ShowCover(bool own)
    {
        if (coverImage is null || cd is null || World.GetService<AssetLibrary>() is not { } assets)
            return;
        var name = own ? cd.CoverImage : MysteryCoverPicture;
        // A picture the library does not hold leaves the current cover in place.
        if (assets.HasSprite(name))
            coverImage.Sprite = assets.GetSprite(name);
    }

    /// <summary>A tap: selects the challenge and opens its details, once until the popup is up.</summary>
    public virtual void LoadThisChallenge()
    {
        PlayClick();
        if (!TryTakeLock() || cd is null)
            return;
        animator?.Play(ButtonAnimRestarter.PressedState);
        // With no manager no popup will open to release the lock, so it is released here;
        // otherwise every later tap on any item would be ignored.
        if (ChallengeMono.Manager is not { } challenges)
        {
            isLoading = false;
            return;
        }
        challenges.ClearWeekly();
        // TimeOut shows the toast only for a challenge without a timed-out mark, so removing the
        // mark lets a new attempt announce its own expiry.
        challenges.ClearTimedOut(cd.ID);
        challenges.LoadChallenge(cd, scheduleId);
    }

    // The scene navigator releases the lock once the details popup is up, or at once when it cannot open it.
    protected static bool TryTakeLock()
    {
        if (isLoading)
            return false;
        isLoading = true;
        return true;
    }

    protected static void PlayClick() => ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);

    /// <summary>
    /// Falls back to the raw term when no translation exists, so the row shows the term itself.
    /// </summary>
    protected static string ChallengeTerm(string term) => LocShortcuts.DoesChallengeLocExist(term) ? LocShortcuts.GetChallengeLoc(term) : term;

    protected static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }

    // ---- the pressure-test timer ----

    /// <summary>Reads the attempt save and adds the time spent away since the player last left the list.</summary>
    public void HandleTimerDisplay()
    {
        if (cd is null || displayOnly || !IsPressureTest() || !challengeInProgress || DataStorage.Manager is not { } storage)
        {
            timerPanel?.SetActive(false);
            return;
        }
        var save = storage.LoadSavedChallengeData(cd.ID);
        if (save is null)
        {
            timerPanel?.SetActive(false);
            return;
        }
        timerPanel?.SetActive(true);
        // TimeOut writes a finished save again, so the delete has to follow it. The row keeps
        // showing "Timed Out" for this visit, and the next Initialize finds no attempt.
        if (save.isFinished)
        {
            TimeOut();
            storage.DeleteFile<ChallengeSaveData>(cd.ID);
            challengeInProgress = false;
            return;
        }
        minsElapsed = save.minsElapsed;
        secsElapsed = save.secsElapsed;
        // A clock at exactly 0 minutes and 0 seconds counts as an attempt that never started: its
        // save is dropped and the panel hidden.
        if (minsElapsed == 0 && secsElapsed == 0)
        {
            storage.DeleteFile<ChallengeSaveData>(cd.ID);
            challengeInProgress = false;
            timerPanel?.SetActive(false);
            return;
        }
        if (entryDataExists)
        {
            // Two records can tell when the player left: the entry record if a challenge was
            // loaded this visit, otherwise the exit record written by OnDisable.
            var recordName = EnteredThisVisit ? DataStorage.PrevChallengeFileName : SaveNames.ExitChallenge;
            var record = storage.DoesFileExist(recordName, ".dat") ? storage.LoadFile<ChallengeEntryData>(recordName, true) : null;
            // The record belongs to something else, so this clock stood still meanwhile and the
            // gap is added. For example, a record dated 12:00 read at 12:05 hands five minutes to
            // AddAway.
            if (record is not null && record.challengeID != cd.ID)
            {
                var time = Time();
                time.AddAway(ChallengeMono.Now - record.entryDate);
                (minsElapsed, secsElapsed) = (time.minutesUsed, time.secondsUsed);
            }
            else if (record is not null)
            {
                // The plating clock of this very challenge saved its own time.
                ShowTime();
                return;
            }
        }
        if (minsElapsed >= PressureTime.FaceMinutes)
            TimeOut();
        else
            ShowTime();
    }

    private static bool EnteredThisVisit => !ChallengeMono.IsBeingDestroyed() && ChallengeMono.Manager?.isLoadedChallenge == true;

    /// <summary>
    /// Builds a new value from the fields, so changes made by Advance or AddAway count only once
    /// the caller copies them back.
    /// </summary>
    private PressureTime Time() => new() { minutesUsed = minsElapsed, secondsUsed = secsElapsed, timer = timer };

    private void ShowTime()
    {
        TimerDisplay = PressureTime.Format(minsElapsed, secsElapsed);
        SetText(timerText, TimerDisplay);
    }

    private bool IsTicking => challengeInProgress && IsPressureTest() && !timerEnd && !displayOnly;

    private void OnUpdate()
    {
        if (!IsTicking)
            return;
        var time = Time();
        // When Advance returns false only the carried timer is stored; the minutes, seconds and
        // text are updated on the frames where it returns true.
        if (!time.Advance(World.Time.DeltaTime))
        {
            timer = time.timer;
            return;
        }
        (minsElapsed, secsElapsed, timer) = (time.minutesUsed, time.secondsUsed, time.timer);
        ShowTime();
        if (minsElapsed > PressureTime.FaceMinutes)
            TimeOut();
    }

    /// <summary>The attempt ran out: the toast once per challenge, "Timed Out", and a finished save.</summary>
    public void TimeOut()
    {
        timerEnd = true;
        var challenges = ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager;
        if (cd is null)
            return;
        // A missing manager also counts as "not marked", so the toast still appears. The check
        // must precede AddTimedOut below, or the mark would suppress the first toast as well.
        if (challenges?.DoesTimedOutExist(cd.ID) != true)
            list?.ShowPTExpireNotif();
        TimerDisplay = TimedOutTerm;
        SetText(timerText, TimedOutTerm);
        // Stores one minute past the face with the finished flag, so the next HandleTimerDisplay
        // takes its finished branch whatever the clock said.
        if (!DataStorage.IsBeingDestroyed())
            DataStorage.Manager?.SaveChallengeData(cd.ID, PressureTime.FaceMinutes + 1, 0, true);
        challenges?.AddTimedOut(cd.ID);
    }

    protected override void OnEnable()
    {
        if (UpdateMono.IsBeingDestroyed() || UpdateMono.Manager is not { } updates)
            return;
        updates.OnUpdate += OnUpdate;
        _subscribed = true;
    }

    /// <summary>Leaving the list: remembers when, and keeps the item's clock in the attempt save.</summary>
    protected override void OnDisable()
    {
        if (_subscribed && !UpdateMono.IsBeingDestroyed() && UpdateMono.Manager is { } updates)
            updates.OnUpdate -= OnUpdate;
        _subscribed = false;
        // Without an attempt save there is no clock to keep; this also stops a finished save that
        // HandleTimerDisplay deleted from being written anew.
        if (cd is null || DataStorage.IsBeingDestroyed() || DataStorage.Manager is not { } storage || !storage.DoesFileExist(cd.ID, ".dat"))
            return;
        // The exit record is made with "0" instead of this challenge's ID, which sends
        // HandleTimerDisplay to its time-away branch. The older entry record is removed so that
        // only one departure time remains.
        if (!EnteredThisVisit)
        {
            storage.SaveFile(new ChallengeEntryData("0") { entryDate = ChallengeMono.Now }, SaveNames.ExitChallenge);
            if (storage.DoesFileExist(DataStorage.PrevChallengeFileName, ".dat"))
                storage.DeleteFile<ChallengeEntryData>(DataStorage.PrevChallengeFileName);
        }
        // The finished flag is carried over from the save, so leaving the list does not turn an
        // expired attempt back into a running one.
        if (IsPressureTest() && storage.LoadSavedChallengeData(cd.ID) is { } save)
            storage.SaveChallengeData(cd.ID, minsElapsed, secsElapsed, save.isFinished);
    }

    protected override void OnApplicationQuit()
    {
        if (displayOnly || cd is null)
            return;
        if (!ChallengeMono.IsBeingDestroyed())
            ChallengeMono.Manager?.ClearAllTimedOut();
        if (DataStorage.Manager is not { } storage || !storage.DoesFileExist(cd.ID, ".dat"))
            return;
        // An expired attempt ends with the game, so the challenge is listed as not started next
        // time; a running pressure test keeps its clock instead.
        if (storage.LoadSavedChallengeData(cd.ID) is { isFinished: true })
            storage.DeleteFile<ChallengeSaveData>(cd.ID);
        else if (IsPressureTest())
            storage.SaveChallengeData(cd.ID, minsElapsed, secsElapsed, false);
    }
}
