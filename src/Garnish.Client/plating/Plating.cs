using System.Collections;
using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Plating;

/// <summary>
/// The shared state of the plating screen: the selected pin and what it accepts, every pin on the table, the
/// step sequence with the furthest step the step buttons allow, and whether the plate was photographed and
/// submitted. It acts very little itself: every change is announced through its callback lists and the pins,
/// picker, camera and step bar react.
/// </summary>
public sealed class Plating : Singleton<Plating>
{
    public const string StepCompletedEvent = "challengeStepCompleted";

    /// <summary>Root food pins get their own engine layer from this one upward; their toppings share it.</summary>
    public const int FirstPinLayer = 10;

    public int m_currentPinId = -1;
    public FoodItemType m_selectedItemType = FoodItemType.none;
    public int m_selectedPlateOrder;
    public int m_selectedPinOrder;
    public FilterGroups? m_toppingFilters;
    public List<string> m_idsToExclude = new();
    public bool hasSubmitted;

    /// <summary>Show (true) or hide the delete button.</summary>
    public Action<bool>? OnOpenDeleteBtn;

    /// <summary>The food of the pin with this id is being removed.</summary>
    public Action<int>? OnDeletePinFood;

    /// <summary>The picker state changed.</summary>
    public Action<PlatingState>? OnUpdatePlating;

    /// <summary>An item was put on the pin with this id.</summary>
    public Action<int, ItemData>? OnUpdatePinFood;

    /// <summary>The selected pin changed.</summary>
    public Action? OnUpdateSelectedPin;

    public ChallengeMono? challengeMono;
    public FoodPlatingMono? foodPlating;

    /// <summary>Every pin on the table, in registration order.</summary>
    public readonly List<PinController> pinCons = new();

    /// <summary>Move the table back to its home position.</summary>
    public Action? OnResetPosPlatingObj;

    /// <summary>Bring this slot or pin into view.</summary>
    public Action<Transform>? OnRepositionPlatingObjects;

    /// <summary>True while the table is assembled; false while it is deconstructed.</summary>
    public bool ShouldDeconstruct = true;

    /// <summary>Open (true) or close the deconstructed view.</summary>
    public Action<bool>? OnDeconstructMode;

    public PlatingSequence m_allowedSequence = PlatingSequence.Plate;
    public PlatingSequence m_currentSequence = PlatingSequence.Plate;

    /// <summary>The current step changed.</summary>
    public Action<PlatingSequence>? OnUpdatePlateSequence;

    /// <summary>The step bar must show this step.</summary>
    public Action<PlatingSequence>? UpdateUI;

    /// <summary>A framed photograph of the plate exists.</summary>
    public bool hasScreenshot;

    /// <summary>Steps entered in this plating, in the order first entered.</summary>
    public readonly List<PlatingSequence> storedSequences = new();

    /// <summary>The allowed step changed.</summary>
    public Action<PlatingSequence>? allowedSequenceListeners;

    public int CurrentPinId { get => m_currentPinId; set => m_currentPinId = value; }
    public FoodItemType SelectedItemType => m_selectedItemType;
    public int SelectedPlateOrder => m_selectedPlateOrder;
    public int SelectedPinOrder => m_selectedPinOrder;
    public bool HasSubmitted => hasSubmitted;
    public PlatingSequence CurrentSequence => m_currentSequence;
    public PlatingSequence AllowedSequence => m_allowedSequence;

    private ChallengeMono? Challenges => challengeMono ??= ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager;
    private FoodPlatingMono? Catalog => foodPlating ??= FoodPlatingMono.IsBeingDestroyed() ? null : FoodPlatingMono.Manager;

    // ---- picker and pins ----

    public void UpdatePlatingState(PlatingState platingState)
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(AudioMono.ButtonClickTrack);
        OnUpdatePlating?.Invoke(platingState);
    }

    public void UpdateSelectedPin(int pinId, FoodItemType selectedItemType, int selectedPlateOrder, int selectedPinOrder,
        List<string>? idsToExclude = null, FilterGroups? toppingFilters = null)
    {
        m_currentPinId = pinId;
        m_selectedItemType = selectedItemType;
        m_selectedPlateOrder = selectedPlateOrder;
        m_selectedPinOrder = selectedPinOrder;
        m_idsToExclude = idsToExclude ?? new List<string>();
        m_toppingFilters = toppingFilters;
        OnUpdateSelectedPin?.Invoke();
    }

    /// <summary>A picker tile chose <paramref name="itemData"/> for the selected pin.</summary>
    public void AssignFoodToPin(ItemData itemData)
    {
        // Only what the catalog knows goes on the table: anything else would sit in the basket with no price.
        if (Catalog?.GetItem(itemData.ID) is null)
        {
            Log.Warning($"[Plating] '{itemData.ID}' is not in the plating catalog; nothing is put on pin {m_currentPinId}");
            return;
        }
        if (!FoodInventoryMono.IsBeingDestroyed())
            FoodInventoryMono.Manager?.UpdateItemUsed(m_currentPinId, itemData.ID);
        Log.Info($"[Plating] '{RetrievePinController()?.Name}' holds '{itemData.ID}'");
        OnUpdatePinFood?.Invoke(m_currentPinId, itemData);
    }

    /// <summary>The items to offer for the selected pin, in catalog order.</summary>
    public List<FoodPlatingData> RetrieveFoodItems()
    {
        var challenges = Challenges;
        var catalog = Catalog;
        if (catalog is null)
            return new List<FoodPlatingData>();
        switch (m_selectedItemType)
        {
            case FoodItemType.topping:
                return m_toppingFilters is null ? new List<FoodPlatingData>() : RemoveIds(catalog.RetrieveFoodDataForToppings(m_toppingFilters));
            case FoodItemType.plates:
                // Plates ignore the exclusion list: a slot may take the plate it already holds again.
                return m_selectedPlateOrder != -1 && challenges?.GetAllowedPlate(m_selectedPlateOrder) is { } plate
                    ? catalog.RetrievePlates(plate.sizeFilter)
                    : new List<FoodPlatingData>();
            default:
                if (m_selectedPlateOrder == -1 || m_selectedPinOrder == -1 || challenges?.GetPinPreset(m_selectedPlateOrder, m_selectedPinOrder) is not { } pin)
                    return new List<FoodPlatingData>();
                return RemoveIds(catalog.FilterWithItemType(catalog.RetrieveFoodDataWithFilters(pin), m_selectedItemType));
        }
    }

    private List<FoodPlatingData> RemoveIds(List<FoodPlatingData> list)
    {
        var copy = new List<FoodPlatingData>(list);
        foreach (var id in m_idsToExclude)
        {
            var index = copy.FindIndex(record => record.ID == id);
            if (index >= 0)
                copy.RemoveAt(index);
        }
        return copy;
    }

    /// <summary>The delete button: the selected pin lets go of its food.</summary>
    public void DeleteFood()
    {
        Log.Info($"[Plating] '{RetrievePinController()?.Name}' is emptied");
        OnDeletePinFood?.Invoke(m_currentPinId);
        ShouldOpenDeleteBtn(false);
    }

    public void ShouldOpenDeleteBtn(bool shouldOpen) => OnOpenDeleteBtn?.Invoke(shouldOpen);

    /// <summary>The delete button shows exactly when <paramref name="pinCon"/> holds food.</summary>
    public void ShouldOpenDeleteBtn(PinController? pinCon)
    {
        if (OnOpenDeleteBtn is not null)
            OnOpenDeleteBtn(pinCon is not null && pinCon.HasFood());
    }

    public void SetActiveAllPins(bool isActive)
    {
        foreach (var pin in pinCons)
            pin.GameObject.SetActive(isActive);
    }

    public void SetPinsSelected(bool isSelected)
    {
        foreach (var pin in pinCons)
            pin.CurrentlySelected(isSelected);
    }

    public int GetTotalPinCount() => pinCons.Count;

    public int GetTotalActivePinCount() => pinCons.Count(pin => pin.HasFood());

    public void RegisterPinController(PinController pinCon)
    {
        if (pinCons.Contains(pinCon))
            return;
        var id = 0;
        while (pinCons.Any(pin => pin.PinId == id))
            id++;
        pinCon.PinId = id;
        if (pinCon.GameObject.CompareTag(nameof(PinTypes.InitialPin)))
        {
            var layer = FirstPinLayer;
            while (pinCons.Any(pin => pin.Layer == layer))
                layer++;
            pinCon.Layer = layer;
        }
        pinCons.Add(pinCon);
    }

    public void UnRegisterPinController(PinController pinCon) => pinCons.Remove(pinCon);

    public PinController? RetrievePinController() => RetrievePinController(m_currentPinId);

    public PinController? RetrievePinController(int pinId) => pinCons.FirstOrDefault(pin => pin.PinId == pinId);

    // ---- table view ----

    /// <summary>The recentre button: the table goes back home.</summary>
    public void ResetPosPlatingObj() => OnResetPosPlatingObj?.Invoke();

    public void RepositionPlatingObjects(Transform trans) => OnRepositionPlatingObjects?.Invoke(trans);

    public void DeconstructMode(bool isActive) => OnDeconstructMode?.Invoke(isActive);

    /// <summary>Closes the deconstructed view if it is open.</summary>
    public void TryReconstruct()
    {
        if (!ShouldDeconstruct)
            DeconstructMode(false);
    }

    // ---- steps ----

    /// <summary>Each visit of the plating screen starts over: nothing entered yet, only plates allowed.</summary>
    public void ResetPlatingSequence()
    {
        m_allowedSequence = PlatingSequence.Plate;
        m_currentSequence = PlatingSequence.None;
        storedSequences.Clear();
        OnUpdatePlateSequence?.Invoke(PlatingSequence.None);
    }

    /// <summary>The only way the current step changes; the allowed step limits the step buttons, not this.</summary>
    public void TryUpdatePlateSequence(PlatingSequence newSequence, bool willUpdateUI)
    {
        if (newSequence == m_currentSequence || (newSequence == PlatingSequence.Submit && !hasScreenshot))
            return;
        var challengeId = Challenges?.LoadedChallenge?.ID ?? "";
        if (!storedSequences.Contains(newSequence))
        {
            storedSequences.Add(newSequence);
            if (m_currentSequence != PlatingSequence.None)
                CompletedProgression();
            GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, challengeId, newSequence.ToString());
        }
        m_currentSequence = newSequence;
        OnUpdatePlateSequence?.Invoke(newSequence);
        if (willUpdateUI)
            UpdateUI?.Invoke(m_currentSequence);
        LogStepCompleted(newSequence);
    }

    /// <summary>The submit button: the step moves on at the end of the frame, once the photograph is taken.</summary>
    public IEnumerator DelayGoToSubmitCR(bool willUpdateUI)
    {
        yield return Wait.EndOfFrame;
        TryUpdatePlateSequence(PlatingSequence.Submit, willUpdateUI);
    }

    public void UpdateAllowedPlateSequence(PlatingSequence newSequence)
    {
        m_allowedSequence = newSequence;
        allowedSequenceListeners?.Invoke(newSequence);
    }

    /// <summary>The step being left (or the plate, once submitted) is complete.</summary>
    public void CompletedProgression() =>
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, Challenges?.LoadedChallenge?.ID ?? "", m_currentSequence.ToString());

    public void UpdateSubmittedState(bool submitted) => hasSubmitted = submitted;

    private void LogStepCompleted(PlatingSequence step)
    {
        if (AnalyticsMono.IsBeingDestroyed() || World.Current?.FindObjectOfType<AnalyticsMono>() is not { } analytics)
            return;
        var challenge = Challenges?.LoadedChallenge;
        var parameters = new Dictionary<string, object>
        {
            ["challenge"] = challenge?.ID ?? "",
            ["type"] = (challenge?.ChallengeType ?? ChallengeType.MysteryBox).ToString(),
            ["stepCompleted"] = step.ToString(),
        };
        ManagerCollections.Instance?.Get<AnalyticsConditions>()?.PlayerSegDelimited(ref parameters);
        analytics.LogEvent(StepCompletedEvent, parameters);
    }
}
