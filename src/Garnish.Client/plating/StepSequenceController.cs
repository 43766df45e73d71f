using System.Collections;
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Submission;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;

namespace Garnish.Client.Plating;

/// <summary>
/// Turns pin events into step changes (a plate placed: the food step; every food pin filled: the touches step;
/// food removed: back), remembers the last pin of each step so that returning to a step reopens its picker, and
/// shows the parts of the screen that belong to each step.
/// </summary>
public sealed class StepSequenceController : Component
{
    public List<UiInStepSequence> uiElements = new();
    public GameObject? foodInventory;
    public GameObject? noSauceText;
    public GameObject? stickerFrame;
    public GameObject? stickerClock;
    public GameObject? bottomBar;
    public GameObject? basketBtn;
    public GameObject? exitBtn;
    public CameraHandler? camHandler;
    public Plating? plating;
    public int lastFoodPin = -1;
    public int lastPlatePin = -1;
    public int lastDecoPin = -1;
    public PlatingSequence storedSequence;

    private bool m_subscribed;

    protected override void OnEnable()
    {
        if (Plating.IsBeingDestroyed() || Plating.Manager is not { } state)
            return;
        plating = state;
        state.OnUpdatePlateSequence += OnUpdatePlateSequence;
        state.OnUpdatePinFood += OnUpdatePinFood;
        state.OnDeletePinFood += OnDeletePinFood;
        state.UpdateUI += UpdateUI;
        state.OnUpdateSelectedPin += OnUpdateSelectedPin;
        m_subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!m_subscribed || plating is null || Plating.IsBeingDestroyed())
            return;
        plating.OnUpdatePlateSequence -= OnUpdatePlateSequence;
        plating.OnUpdatePinFood -= OnUpdatePinFood;
        plating.OnDeletePinFood -= OnDeletePinFood;
        plating.UpdateUI -= UpdateUI;
        plating.OnUpdateSelectedPin -= OnUpdateSelectedPin;
        m_subscribed = false;
    }

    /// <summary>Each visit of the screen starts the steps over.</summary>
    protected override void Start() => plating?.ResetPlatingSequence();

    private static ChallengeMono? Challenges => ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager;

    public void UpdateUI(PlatingSequence newSequence)
    {
        foreach (var entry in uiElements)
            entry.ShowItems(newSequence == entry.plateSequence);
    }

    public void OnUpdatePlateSequence(PlatingSequence newSequence)
    {
        if (newSequence != PlatingSequence.Submit && storedSequence == PlatingSequence.Submit)
        {
            bottomBar?.SetActive(true);
            exitBtn?.SetActive(true);
        }
        storedSequence = newSequence;
        if (newSequence < PlatingSequence.Frame)
        {
            switch (newSequence)
            {
                case PlatingSequence.Touches when SelectedPlateHasDecoPin():
                    UpdateFoodListByPin(lastDecoPin);
                    break;
                case PlatingSequence.Touches:
                    ShowNoSauce();
                    break;
                case PlatingSequence.Food:
                    UpdateFoodListByPin(lastFoodPin);
                    break;
                case PlatingSequence.Plate:
                    UpdateFoodListByPin(lastPlatePin);
                    break;
            }
            stickerFrame?.SetActive(false);
            if (camHandler is not null)
                camHandler.isLocked = false;
        }
        stickerClock?.SetActive(newSequence == PlatingSequence.Frame && Challenges?.IsCurrPressureTest() == true);
        if (newSequence >= PlatingSequence.Frame && plating is not null && !Plating.IsBeingDestroyed())
        {
            plating.UpdatePlatingState(PlatingState.FoodListClosed);
            GetCurrPinController()?.CurrentlySelected(false);
            if (newSequence == PlatingSequence.Submit && plating.hasScreenshot && !PlatingLesson.IsRunning)
                plating.UpdateAllowedPlateSequence(PlatingSequence.Submit);
        }
        exitBtn?.SetActive(newSequence < PlatingSequence.Submit);
        if (newSequence == PlatingSequence.Submit)
        {
            bottomBar?.SetActive(false);
            stickerFrame?.SetActive(false);
        }
    }

    // The touches step of a plate without a deco pin: the picker says so and offers nothing.
    private void ShowNoSauce()
    {
        if (!Plating.IsBeingDestroyed())
            plating?.UpdateUI?.Invoke(PlatingSequence.Touches);
        if (foodInventory is not null)
            foreach (var tile in foodInventory.Transform.Children.ToList())
                tile.GameObject.SetActive(false);
        noSauceText?.SetActive(true);
        noSauceText?.Transform.Parent?.GameObject.SetActive(true);
    }

    private bool SelectedPlateHasDecoPin() => plating is not null && Challenges?.GetAllowedPlate(plating.SelectedPlateOrder)?.HasDecoPin() == true;

    /// <summary>Reopens the picker of <paramref name="pinToUse"/> when it is still the selected pin.</summary>
    public void UpdateFoodListByPin(int pinToUse)
    {
        if (pinToUse < 0 || GetPinController(pinToUse) is not { } pin || PlateIdDoesNotMatch(pin))
            return;
        pin.UpdateFoodList();
    }

    public bool PlateIdDoesNotMatch(PinController pinToCheck) =>
        plating is null || pinToCheck.PinId != plating.CurrentPinId || pinToCheck.PlateOrderId != plating.SelectedPlateOrder;

    public PinController? GetCurrPinController() => plating?.RetrievePinController();

    public PinController? GetPinController(int pinId) => plating?.RetrievePinController(pinId);

    private void OnUpdateSelectedPin() => StartRoutine(DelayedSetLastPin());

    public IEnumerator DelayedSetLastPin()
    {
        yield return Wait.EndOfFrame;
        switch (plating?.CurrentSequence)
        {
            case PlatingSequence.Touches:
                SetLastPin<DecoPinController>(ref lastDecoPin);
                break;
            case PlatingSequence.Food:
                SetLastPin<PlatingPinController>(ref lastFoodPin);
                break;
            case PlatingSequence.Plate:
                SetLastPin<StartingPinController>(ref lastPlatePin);
                break;
        }
    }

    /// <summary>Remembers the selected pin when it is exactly of kind <typeparamref name="TPin"/>.</summary>
    public void SetLastPin<TPin>(ref int lastPin) where TPin : PinController
    {
        if (GetCurrPinController() is { } selected && selected.GetType() == typeof(TPin))
            lastPin = selected.PinId;
    }

    private void OnUpdatePinFood(int pinId, ItemData itemData) => StartRoutine(DelayedPinCheck());

    /// <summary>After an item is placed: on to the touches step once every food pin is full, or to food once a plate is down.</summary>
    public IEnumerator DelayedPinCheck()
    {
        yield return Wait.EndOfFrame;
        if (plating is null)
            yield break;
        if (plating.CurrentSequence == PlatingSequence.Food && CheckIfDecoPossible())
            plating.TryUpdatePlateSequence(PlatingSequence.Touches, true);
        else if (plating.CurrentSequence == PlatingSequence.Plate && CheckPlatePins())
        {
            plating.UpdateAllowedPlateSequence(PlatingSequence.Frame);
            plating.TryUpdatePlateSequence(PlatingSequence.Food, true);
        }
    }

    private void OnDeletePinFood(int pinId) => StartRoutine(DelayedFallBack());

    /// <summary>After a removal: back to food unless the plate is still complete, and back to plate when none is left.</summary>
    public IEnumerator DelayedFallBack()
    {
        yield return Wait.EndOfFrame;
        if (plating is null)
            yield break;
        if (!CheckIfDecoPossible())
            plating.TryUpdatePlateSequence(PlatingSequence.Food, true);
        if (!CheckPlatePins())
        {
            plating.TryUpdatePlateSequence(PlatingSequence.Plate, true);
            plating.UpdateAllowedPlateSequence(PlatingSequence.Plate);
        }
    }

    /// <summary>At least one plate is on the table.</summary>
    public bool CheckPlatePins() => TableObjects.First(World, PinTypes.Plate) is not null;

    /// <summary>Every one of <paramref name="objects"/> that is a pin holds something.</summary>
    public static bool CheckSpriteName(IEnumerable<GameObject> objects) =>
        objects.All(o => o.GetComponent<PinController>() is not { } pin || pin.HasFood());

    /// <summary>Every food and topping pin is full and the selected pin's plate takes a finishing touch.</summary>
    public bool CheckIfDecoPossible() =>
        CheckSpriteName(TableObjects.All(World, PinTypes.PlatingPin)) && CheckSpriteName(TableObjects.All(World, PinTypes.InitialPin)) && SelectedPlateHasDecoPin();
}
