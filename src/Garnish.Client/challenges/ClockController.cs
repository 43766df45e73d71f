/*
 * Runs the countdown of a pressure test on a 60-minute face and mirrors it to two texts and two
 * pairs of hands. Start picks up the attempt from its save file and sets isStart, without which
 * OnUpdate, called through UpdateMono's event, counts no time. remainingTime falls with each full
 * minute used: below 1 it brings the blinking and ticking, below 0 it leads to TimeUp, which
 * deletes the save. Plating events move or hide the display. Disabling, pausing or quitting writes
 * the time back through SaveTime, unless the attempt has run out.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges;

/// <summary>
/// The pressure-test clock over the plating scene: it runs the attempt's time, blinks in the last minute,
/// shows the time-up display when it runs out and keeps the attempt save current.
/// </summary>
public sealed class ClockController : Component
{
    /// <summary>
    /// One full turn of 360 degrees over 60 minutes or seconds gives 6 per step; over 12 hours it
    /// gives 30.
    /// </summary>
    public const float minutesToDegrees = 6;
    public const float secondsToDegrees = 6;
    public const float hoursToDegrees = 30;
    public const string TimeUpSound = "UI_Error_Orchestral_Brass_stereo";
    public const string TickingStinger = "ClockTIck";

    public Transform? secondsHand;
    public Transform? stickerSeconds;
    public Transform? minuteHand;
    public Transform? stickerMinute;
    public Transform? timerPanel;
    public Text? timerText;
    public Text? stickerTimerText;
    public GameObject? timeUpDisplay;
    public GameObject? radialShade;
    public GameObject? stickerShade;
    public GameObject? timerDisplay;
    public GameObject? stickerDisplay;
    public GameObject? clockObject;

    /// <summary>
    /// Whole minutes left after the running one. A 5-minute attempt starts at minute 56 with 4
    /// here, holds 0 during its last minute and drops to -1 when time is up.
    /// </summary>
    public float remainingTime = 60;
    /// <summary>
    /// Fraction of a second gathered from frame times. SaveTime does not store it, so a resumed
    /// attempt starts its current second afresh.
    /// </summary>
    public float timer;
    public float secondsElapsed;
    public float minutesElapsed;
    public float initialWarningThreshold = 59;
    public float secondWarningThreshold = 30;
    public float currBlinkDelay = 1;
    public float secondBlinkDelay = 0.3f;
    public float audioWarningThreshold = 10;

    /// <summary>Where the time display sits with the food list closed, and with it open.</summary>
    public Transform? initTransform;
    public Transform? newTransform;

    /// <summary>The panel's scale and position with the food list open.</summary>
    public Vector3 newPanelScale = new(0.7f, 0.7f, 1);
    public Vector2 newPanelPosition = new(0, 50);

    public Vector3 initPosition;
    public bool isBlink;
    /// <summary>
    /// Set by TimeUp; it keeps TimeUp from repeating and SaveTime from writing the deleted save
    /// again.
    /// </summary>
    public bool timedUp;
    public string currChallengeId = "";
    public bool isStart;

    private bool _subscribed;
    private Plating.Plating? _plating;

    public float SecondsElapsed { get => secondsElapsed; set => secondsElapsed = value; }
    public float MinutesElapsed { get => minutesElapsed; set => minutesElapsed = value; }

    /// <summary>What both time texts show now.</summary>
    public string DisplayText => PressureTime.Format(minutesElapsed, secondsElapsed);

    public void SetClockTime(float challengeTime)
    {
        remainingTime = challengeTime;
        minutesElapsed = PressureTime.FaceMinutes - challengeTime;
        SetHands(minutesElapsed * minutesToDegrees, 0);
    }

    public void LoadClockTime(ChallengeSaveData? data)
    {
        if (data is null)
            return;
        minutesElapsed = data.minsElapsed;
        secondsElapsed = data.secsElapsed;
        // Derived from the minutes so that the two cannot disagree: 56 used leaves 4.
        remainingTime = PressureTime.FaceMinutes - minutesElapsed;
    }

    /// <summary>Keeps a running pressure test's time in its attempt save.</summary>
    public void SaveTime()
    {
        if (ChallengeMono.IsBeingDestroyed() || DataStorage.IsBeingDestroyed() || ChallengeMono.Manager is not { } challenges)
            return;
        // A run-out attempt is over: saving it again would bring it back as running.
        if (!challenges.IsCurrPressureTest() || currChallengeId.Length == 0 || timedUp)
            return;
        DataStorage.Manager?.SaveChallengeData(currChallengeId, minutesElapsed, secondsElapsed, false);
    }

    public void OnMinutesUpdated(float value)
    {
        SetRotation(minuteHand, value);
        SetRotation(stickerMinute, value);
    }

    public void OnSecondsUpdated(float value)
    {
        SetRotation(secondsHand, value);
        SetRotation(stickerSeconds, value);
    }

    private void SetHands(float minuteDegrees, float secondDegrees)
    {
        OnMinutesUpdated(minuteDegrees);
        OnSecondsUpdated(secondDegrees);
    }

    private static void SetRotation(Transform? hand, float degrees)
    {
        if (hand is not null)
            hand.LocalRotation = degrees;
    }

    // Taken when the clock first wakes: the picker's first event can move the panel before the clock's first frame.
    protected override void Awake() => initPosition = new Vector3(timerPanel?.LocalPosition ?? Vector2.Zero, 0);

    protected override void Start()
    {
        var challenges = ChallengeMono.Manager;
        currChallengeId = challenges?.LoadedChallenge?.ID ?? "";
        // The clock is started only for a pressure test that already has an attempt save;
        // otherwise isStart is left unset and only the display is prepared.
        if (challenges?.IsCurrPressureTest() == true && currChallengeId.Length > 0 && DataStorage.Manager is { } storage && storage.DoesFileExist(currChallengeId, ".dat"))
        {
            isStart = true;
            LoadClockTime(storage.LoadSavedChallengeData(currChallengeId));
            SetHands(minutesElapsed * minutesToDegrees, 0);
        }
        MoveClockToPos(new Vector2(initPosition.X, initPosition.Y), Vector3.One, initTransform);
        WriteDisplay();
    }

    /// <summary>The food list opened: the panel shrinks out of its way.</summary>
    public void MoveDisplayToNewPos(Plating.PlatingState state)
    {
        if (state == Plating.PlatingState.FoodListOpen)
            MoveClockToPos(newPanelPosition, newPanelScale, newTransform);
        else
            MoveDisplayToInitPos(state);
    }

    /// <summary>The food list closed: the panel is back where it started.</summary>
    public void MoveDisplayToInitPos(Plating.PlatingState state)
    {
        if (state != Plating.PlatingState.FoodListOpen)
            MoveClockToPos(new Vector2(initPosition.X, initPosition.Y), Vector3.One, initTransform);
    }

    public void MoveClockToPos(Vector2 position, Vector3 scale, Transform? anchor)
    {
        if (timerPanel is not null)
        {
            timerPanel.LocalPosition = position;
            timerPanel.LocalScale = new Vector2(scale.X, scale.Y);
        }
        // The panel has moved by now even without an anchor; only the time display's move is
        // skipped. Comparing parents avoids reattaching it when several states in a row want the
        // same place.
        if (anchor is null || timerDisplay is null || timerDisplay.Transform.Parent == anchor)
            return;
        timerDisplay.Transform.SetParent(anchor);
        timerDisplay.Transform.LocalPosition = Vector2.Zero;
    }

    /// <summary>The clock shows only while the plate is being plated, not once it is framed.</summary>
    public void HideOnSubmit(Plating.PlatingSequence sequence) => clockObject?.SetActive(sequence < Plating.PlatingSequence.Frame);

    protected override void OnEnable()
    {
        if (!Plating.Plating.IsBeingDestroyed() && ManagerCollections.Instance?.Get<Plating.Plating>() is { } plating)
        {
            // Kept so that OnDisable detaches from this same object, whatever the collection
            // returns by then.
            _plating = plating;
            plating.OnUpdatePlating += MoveDisplayToNewPos;
            plating.OnUpdatePlateSequence += HideOnSubmit;
        }
        if (UpdateMono.IsBeingDestroyed() || UpdateMono.Manager is not { } updates)
            return;
        updates.OnUpdate += OnUpdate;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_plating is not null && !Plating.Plating.IsBeingDestroyed())
        {
            _plating.OnUpdatePlating -= MoveDisplayToNewPos;
            _plating.OnUpdatePlateSequence -= HideOnSubmit;
        }
        _plating = null;
        if (_subscribed && !UpdateMono.IsBeingDestroyed() && UpdateMono.Manager is { } updates)
            updates.OnUpdate -= OnUpdate;
        _subscribed = false;
        SaveTime();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            SaveTime();
    }

    protected override void OnApplicationQuit() => SaveTime();

    /// <summary>One frame of the clock: time-up handling, the ticking warning, then the running time.</summary>
    public void OnUpdate()
    {
        // Without a time-up display the whole frame is skipped, so no time is counted either.
        if (timeUpDisplay is null)
            return;
        // 0 is still the last minute, so only a negative value ends the attempt: minute 60 leaves
        // 0, minute 61 leaves -1.
        var over = remainingTime < 0 && ChallengeMono.Manager?.IsCurrPressureTest() == true;
        if (over && !timedUp)
            TimeUp();
        timeUpDisplay.SetActive(over);
        // Due at second 50 of the last minute (60 - 10). Seconds rise in whole steps, which lets
        // the equality match, and the value holds over many frames, so IsTrackPlaying keeps the
        // stinger from restarting in each of them.
        if (remainingTime < 1 && secondsElapsed == PressureTime.FaceMinutes - audioWarningThreshold && !AudioMono.IsBeingDestroyed() && AudioMono.Manager is { } audio
            && !audio.IsTrackPlaying(TickingStinger))
            audio.PlayStinger(TickingStinger, 11, -15);
        if (over || !isStart)
            return;
        timer += World.Time.DeltaTime;
        // The excess over a second is dropped and at most one second counts per frame, so a
        // 3-second frame adds 1.
        if (timer > 1)
        {
            secondsElapsed++;
            timer = 0;
        }
        // From 56 minutes and 59 seconds used, the next second gives 57:00 and lowers
        // remainingTime from 4 to 3; both must change together.
        if (secondsElapsed >= 60)
        {
            secondsElapsed = 0;
            minutesElapsed++;
            remainingTime--;
        }
        if (remainingTime < 1)
        {
            // With the default thresholds blinking starts at 58 seconds left, since 59 > 59 fails,
            // and speeds up at 29. isBlink stays set, so one routine is started rather than one
            // per frame.
            var secondsLeft = 60 - secondsElapsed;
            if (initialWarningThreshold > secondsLeft && !isBlink)
            {
                isBlink = true;
                StartRoutine(Blink());
            }
            if (secondWarningThreshold > secondsLeft)
                currBlinkDelay = secondBlinkDelay;
        }
        WriteDisplay();
    }

    private void TimeUp()
    {
        timedUp = true;
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayTrack(TimeUpSound);
        isBlink = false;
        if (!FoodInventoryMono.IsBeingDestroyed())
            FoodInventoryMono.Manager?.ClearAllEffects();
        // With the save gone, Start finds no attempt to resume.
        if (DataStorage.Manager is { } storage && currChallengeId.Length > 0 && storage.DoesFileExist(currChallengeId, ".dat"))
            storage.DeleteFile<ChallengeSaveData>(currChallengeId);
    }

    private void WriteDisplay()
    {
        var text = DisplayText;
        if (timerText is not null)
            timerText.Value = text;
        if (stickerTimerText is not null)
            stickerTimerText.Value = text;
        // On a whole minute the hand stays one step back to agree with the text: 56:00 used reads
        // 05:00 with the hand at 55 * 6 = 330 degrees, and a second later 04:59 goes with 56 * 6 =
        // 336.
        var minuteDegrees = (secondsElapsed == 0 ? minutesElapsed - 1 : minutesElapsed) * minutesToDegrees;
        SetHands(minuteDegrees, secondsElapsed * secondsToDegrees);
    }

    private IEnumerator Blink()
    {
        while (isBlink)
        {
            if (radialShade is not null)
            {
                // The sticker shade goes first because both lines read radialShade's old state;
                // set afterwards, it would end up opposite to the radial one.
                stickerShade?.SetActive(!radialShade.ActiveSelf);
                radialShade.SetActive(!radialShade.ActiveSelf);
            }
            // Read again on each pass, so a shortened delay applies from the next wait.
            yield return Wait.Seconds(currBlinkDelay);
        }
    }
}
