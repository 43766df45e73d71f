using System.Collections;
using System.Globalization;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Templates;

namespace Garnish.Client.Plating;

/// <summary>
/// Sets the plating screen up when it opens: the challenge's table a second later, the pressure-test clock,
/// the watch over the challenge's closing time, and the delete and deconstruct buttons.
/// </summary>
public sealed class PlatingSceneController : Component
{
    /// <summary>How long after the screen starts the table is laid and the plate step begins.</summary>
    public const float StartDelay = 1;

    /// <summary>The closing time is watched when less than this remains.</summary>
    public static readonly TimeSpan DeadlineWatchWindow = TimeSpan.FromHours(1);

    public GameObject? m_deletebtn;
    public GameObject? timeUpDisplay;

    /// <summary>Filled pins of the plate being worked on needed to offer the deconstructed view.</summary>
    public int showDeconstructThreshold = 1;

    public ChallengeMono? challengeMono;
    public DateTime challengeEnd;
    public bool willCheck = true;
    public GameObject? pressureClock;
    public GameObject? loadedPlatingObj;
    public GameObject? tableObject;
    public GameObject? m_deconstructBtn;
    public List<GameObject> objectsToHide = new();
    public List<GameObject> objectsToShow = new();

    /// <summary>Shown instead of a table when the challenge's table cannot be laid.</summary>
    public GameObject? noTableDisplay;

    /// <summary>The screen's spots and spacing for the table mover, applied when the table is laid.</summary>
    public Action<PinObjectsController>? tableSetup;

    private Plating? m_plating;

    protected override void OnEnable()
    {
        if (!UpdateMono.IsBeingDestroyed() && UpdateMono.Manager is { } updates)
            updates.showPauseMenuOnMinimize = true;
        if (Plating.IsBeingDestroyed() || Plating.Manager is not { } plating)
            return;
        m_plating = plating;
        plating.OnOpenDeleteBtn += OnOpenDeleteBtn;
        plating.OnUpdatePlating += OnUpdatePlating;
        plating.OnDeconstructMode += DeconstructMode;
    }

    protected override void OnDisable()
    {
        if (m_plating is null || Plating.IsBeingDestroyed())
            return;
        m_plating.OnOpenDeleteBtn -= OnOpenDeleteBtn;
        m_plating.OnUpdatePlating -= OnUpdatePlating;
        m_plating.OnDeconstructMode -= DeconstructMode;
        m_plating = null;
    }

    protected override void Start()
    {
        challengeMono = ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager;
        m_plating?.UpdateSubmittedState(false);
        StartRoutine(DelayedStart());
        var schedule = challengeMono?.LoadedChallenge?.ChallengeSchedule;
        var testDeadline = challengeMono?.isTestDeadline == true;
        if (string.IsNullOrEmpty(schedule?.periodEnd) && !testDeadline)
            return;
        challengeEnd = testDeadline ? ChallengeMono.Now.AddMinutes(1) : ParsePeriodEnd(schedule!.periodEnd);
        if (challengeEnd - ChallengeMono.Now < DeadlineWatchWindow)
            StartRoutine(DeadlineWatch());
    }

    /// <summary>A period end as the challenge list reads it (local time); one that does not parse is long past.</summary>
    public static DateTime ParsePeriodEnd(string periodEnd) =>
        DateTime.TryParse(periodEnd, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var end) ? end : DateTime.MinValue;

    private IEnumerator DelayedStart()
    {
        yield return Wait.Seconds(StartDelay);
        CheckIfPressureTest();
        LoadPlatingObject();
        GetTableBG();
        if (m_plating is not { } plating)
            yield break;
        plating.UpdatePlatingState(PlatingState.FoodListClosed);
        plating.CurrentPinId = -1;
        plating.ShouldDeconstruct = true;
        plating.hasScreenshot = false;
        plating.TryUpdatePlateSequence(PlatingSequence.Plate, true);
    }

    public void CheckIfPressureTest() => pressureClock?.SetActive(challengeMono?.IsCurrPressureTest() == true);

    /// <summary>Lays the challenge's table; a missing or damaged one leaves the screen without a table and says so.</summary>
    public void LoadPlatingObject()
    {
        var challenge = challengeMono?.LoadedChallenge;
        var template = challengeMono?.LoadPlatingObject();
        if (template is not null && World.GetService<TemplateInstantiator>() is { } templates)
        {
            try
            {
                loadedPlatingObj = templates.Instantiate(template, Transform);
            }
            catch (TemplateException damaged)
            {
                Log.Error($"[PlatingSceneController] {damaged.Message}");
            }
        }
        if (loadedPlatingObj?.GetComponent<PinObjectsController>() is not { } mover)
        {
            Log.Error($"[PlatingSceneController] No plating table '{challenge?.PlatingObjectID}' for challenge '{challenge?.ID}'; nothing can be plated");
            if (loadedPlatingObj is not null)
                GameObject.Destroy(loadedPlatingObj);
            loadedPlatingObj = null;
            noTableDisplay?.SetActive(true);
            return;
        }
        tableSetup?.Invoke(mover);
        var central = loadedPlatingObj.GetComponentsInChildren<StartingPinController>().FirstOrDefault(slot => slot.isCentralPin)
                      ?? loadedPlatingObj.GetComponentInChildren<StartingPinController>();
        if (central is not null)
            mover.PlaceHome(central.Transform);
    }

    /// <summary>The table's background moves with the table.</summary>
    public void GetTableBG()
    {
        if (tableObject is not null && loadedPlatingObj is not null)
        {
            tableObject.Transform.SetParent(loadedPlatingObj.Transform, keepWorldPosition: false);
            tableObject.Transform.SetAsFirstSibling();
        }
    }

    public void OnOpenDeleteBtn(bool shouldOpen)
    {
        m_deletebtn?.SetActive(shouldOpen && !PlatingLesson.IsRunning);
        StartRoutine(DelayedUpdatePin());
    }

    public void OnUpdatePlating(PlatingState platingState)
    {
        if (platingState == PlatingState.FoodListOpen)
            StartRoutine(DelayedUpdatePin());
    }

    public void DeconstructMode(bool isActive)
    {
        foreach (var hidden in objectsToHide)
            hidden.SetActive(!isActive);
        foreach (var shown in objectsToShow)
            shown.SetActive(isActive);
    }

    /// <summary>Offers the deconstructed view once the plate being worked on holds enough.</summary>
    public IEnumerator DelayedUpdatePin()
    {
        yield return Wait.EndOfFrame;
        var slot = m_plating?.RetrievePinController()?.GameObject.GetComponentInParent<StartingPinController>();
        var filled = slot is null ? 0 : slot.GetComponentsInChildren<PinController>().Count(pin => pin.HasFood());
        m_deconstructBtn?.SetActive(filled >= showDeconstructThreshold && !PlatingLesson.IsRunning);
    }

    // Once a second: the challenge closing while the plate is not yet submitted ends the plating.
    private IEnumerator DeadlineWatch()
    {
        yield return Wait.Seconds(1);
        while (willCheck)
        {
            if (m_plating?.HasSubmitted == true)
                yield break;
            if ((challengeEnd - ChallengeMono.Now).TotalSeconds <= 0)
            {
                timeUpDisplay?.SetActive(true);
                yield break;
            }
            yield return Wait.Seconds(1);
        }
    }
}
