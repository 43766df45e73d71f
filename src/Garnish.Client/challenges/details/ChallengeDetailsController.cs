using System.Collections;
using System.Globalization;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges.Details;

/// <summary>
/// The challenge intro between entry and plating: the mystery box that opens on a tap to reveal its foods,
/// or the pressure-test clock winding to the time limit. The plating scene loads below it meanwhile.
/// </summary>
public sealed class ChallengeDetailsController : Component
{
    public const float minutesToDegrees = 6;
    public const string MysteryBoxOpenedEvent = "MysteryBoxOpened";

    public float PTOutAnimTime = 2.47f;
    public float PTInAnimTime = 4.7f;
    public float PTInDelay = 0.8f;
    public float MBInDelay = 1f;
    public float MBOutDelay = 0.4f;
    public float minuteRotTime = 2.5f;

    public float remainingTime;
    public bool mbOpened;
    public bool isPressureTest;

    public GameObject? mysteryBoxCanvas;
    public GameObject? revealPanel;
    public GameObject? introCanvas;
    public GameObject? pressureTestCanvas;
    public List<Transform> minuteHands = new();
    public Animator? animator;
    public Text? tapNotice;
    public Text? pressureTestTimeText;
    public Text? revealText;

    /// <summary>The reveal picture slots in order: the middle first, then outwards left and right.</summary>
    public List<Image> revealImages = new();
    public Button? pressureTestButton;

    private ChallengeMono? m_challenges;
    private bool m_leaving;

    protected override void Start()
    {
        m_challenges = ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager;
        isPressureTest = m_challenges?.IsCurrPressureTest() == true;
        if (pressureTestButton is not null)
            pressureTestButton.Interactable = false;
        remainingTime = m_challenges?.GetRemainingTime() ?? 0;
        if (isPressureTest)
            StartPressureTest();
        else
            StartMysteryBox();
    }

    private void StartMysteryBox()
    {
        mysteryBoxCanvas?.SetActive(true);
        introCanvas?.SetActive(true);
        pressureTestCanvas?.SetActive(false);
        revealPanel?.SetActive(false);
        SetText(tapNotice, ChallengeMono.Translate("UI_TapToOpen"));
        foreach (var slot in revealImages)
            slot.GameObject.SetActive(false);
        StartRoutine(After(MBInDelay, () => Play("MysteryBox_entry")));
    }

    private void StartPressureTest()
    {
        pressureTestCanvas?.SetActive(true);
        mysteryBoxCanvas?.SetActive(false);
        SetText(tapNotice, ChallengeMono.Translate("UI_TapToContinue"));
        SetText(pressureTestTimeText, ((int)remainingTime).ToString("00", CultureInfo.InvariantCulture) + ":00");
        StartRoutine(After(PTInDelay, () =>
        {
            foreach (var hand in minuteHands)
                Tween.Rotate(hand, (60 - remainingTime) * minutesToDegrees, minuteRotTime).SetEase(Ease.InOutSine);
        }));
        Play("PressureTest_in");
        StartRoutine(After(PTInAnimTime, () =>
        {
            if (pressureTestButton is not null)
                pressureTestButton.Interactable = true;
        }));
    }

    /// <summary>A tap on the box: the first opens it and shows its foods, the next goes on to plating.</summary>
    public void OnMoveBox()
    {
        if (m_leaving)
            return;
        if (mbOpened)
        {
            m_leaving = true;
            Play("MysteryBox_out");
            StartRoutine(After(MBOutDelay, GoToPlating));
            return;
        }
        Play("MysteryBox_open");
        SetText(tapNotice, ChallengeMono.Translate("UI_TapToContinue"));
        SetText(revealText, m_challenges?.GetRevealName() ?? "");
        revealPanel?.SetActive(true);
        var names = m_challenges?.GetRevealImages() ?? new List<string>();
        var assets = World.GetService<AssetLibrary>();
        // An even count leaves the middle slot empty so that the foods sit symmetrically.
        var first = names.Count % 2 == 0 ? 1 : 0;
        for (var i = 0; i < names.Count && first + i < revealImages.Count; i++)
        {
            var slot = revealImages[first + i];
            slot.GameObject.SetActive(true);
            if (assets is null || !assets.HasSprite(names[i]))
            {
                Log.Warning($"[ChallengeDetailsController] No picture '{names[i]}' to reveal");
                continue;
            }
            slot.Sprite = assets.GetSprite(names[i]);
            SetNativeSizeKeepingBottom(slot);
        }
        mbOpened = true;
        if (!Tutorial.IsBeingDestroyed())
            World.FindObjectOfType<Tutorial>()?.SendEvent(MysteryBoxOpenedEvent);
    }

    /// <summary>The pressure-test button: the clock is set and plating begins once the clock has flown off.</summary>
    public void OnPressureReady()
    {
        if (m_leaving)
            return;
        m_leaving = true;
        if (pressureTestButton is not null)
            pressureTestButton.Interactable = false;
        Play("PressureTest_out");
        // The plating scene's clock, already loaded below, starts from the limit less the minute now running.
        PlatingClock()?.SetClockTime(remainingTime - 1);
        StartRoutine(After(PTOutAnimTime, GoToPlating));
    }

    private ClockController? PlatingClock() => World.FindObjectOfType<ClockController>(includeInactive: true);

    /// <summary>Starts or stops the pressure-test clock of this screen's hands from the time limit.</summary>
    public void SetClockStart(bool willStart)
    {
        foreach (var hand in minuteHands)
            hand.LocalRotation = willStart ? (60 - remainingTime) * minutesToDegrees : 0;
    }

    // Opening the table writes the attempt's first save; a resumed attempt keeps the time it has already used.
    private void GoToPlating()
    {
        if (isPressureTest && PlatingClock() is { } clock)
            clock.isStart = true;
        ButtonFuncUtility.OpenPlating();
    }

    private static void SetNativeSizeKeepingBottom(Image slot)
    {
        if (slot.Sprite is not { } sprite || slot.Transform is not RectTransform rect)
            return;
        var oldHeight = rect.SizeDelta.Y;
        var size = new Vector2(sprite.Source.Width, sprite.Source.Height);
        rect.SizeDelta = size;
        // Y grows downwards: moving up is a smaller Y.
        rect.AnchoredPosition -= new Vector2(0, (size.Y - oldHeight) / 2);
    }

    private void Play(string state) => animator?.Play(state);

    private static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
