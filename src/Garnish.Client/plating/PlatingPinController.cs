using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Templates;

namespace Garnish.Client.Plating;

/// <summary>
/// A food pin of a plate ("InitialPin", the root of a topping chain) or a topping pin grown on a food
/// ("PlatingPin"). A food that takes toppings grows an empty topping pin above it, which can carry one more, as
/// far as the pin's topping count allows; the same item is never offered twice in one chain.
/// </summary>
public sealed class PlatingPinController : PinController
{
    /// <summary>How far above its food's topping position an empty topping pin waits, in local units.</summary>
    public const float ToppingPinLift = 2.5f;

    /// <summary>Depth in the topping chain: −1 for the root food pin, 0 for the first topping.</summary>
    public int toppingOrderId = -1;

    /// <summary>How many further toppings may grow from this pin.</summary>
    public int toppingCount;

    /// <summary>The root food pin of the chain.</summary>
    public PlatingPinController? m_grandparent;

    /// <summary>The topping pin grown on this one.</summary>
    public PlatingPinController? m_pinChild;

    /// <summary>Move back to the empty position when emptied.</summary>
    public bool shouldReposition = true;

    public List<string> idsToExclude = new();

    /// <summary>The topping filter this pin offers by.</summary>
    public FilterGroups? storedToppings;

    protected override void Awake()
    {
        m_spriteRenderer ??= GetComponent<Engine.World2D.SpriteRenderer>();
        m_grandparent ??= this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (!Plating.IsBeingDestroyed())
            base.OnDestroy();
    }

    public override void OpenFoodList()
    {
        if (CurrentStep >= PlatingSequence.Frame || (HasFood() && PlatingLesson.IsRunning) || SharedState is not { } plating)
            return;
        RepositionObject();
        if (!plating.ShouldDeconstruct)
            plating.DeconstructMode(false);
        plating.UpdateSelectedPin(m_pinId, selfType, plateOrderId, pinOrderId, idsToExclude, storedToppings);
        plating.TryUpdatePlateSequence(PlatingSequence.Food, true);
        plating.UpdatePlatingState(PlatingState.FoodListOpen);
        CurrentlySelected(true);
        plating.ShouldOpenDeleteBtn(this);
    }

    public override void UpdateFoodList()
    {
        if (SharedState is not { } plating)
            return;
        plating.UpdateSelectedPin(m_pinId, selfType, plateOrderId, pinOrderId, idsToExclude, storedToppings);
        plating.UpdatePlatingState(PlatingState.FoodListOpen);
        CurrentlySelected(true);
    }

    /// <summary>Shows the empty picture for its own name, else the food's picture at the pin's full position.</summary>
    public void UpdateSprite(string foodId)
    {
        if (foodId == defaultPinSprite?.Name)
        {
            ShowDefault();
            FitTouchArea(outline: false);
            return;
        }
        ShowItem(Catalog?.RetrieveSprite(foodId));
        Transform.LocalPosition = m_defaultRePos;
        FitTouchArea(outline: true);
    }

    protected override void TakeItem(FoodPlatingData item)
    {
        storedData = item;
        GrowToppings(item);
        RepositionObject();
    }

    // Shows the food, then makes the chain above it fit the food: the next topping pin offers what goes on it.
    private void GrowToppings(FoodPlatingData item)
    {
        UpdateSprite(item.TextureRef);
        var toppings = item.Filters.FirstOrDefault(group => group.key == "toppings");
        var nextFilter = toppings is not null ? new FilterGroups("toppings group", toppings.value) : storedToppings;
        var nextExcluded = new List<string>(idsToExclude) { item.ID };
        if (SharedState is not { } plating)
            return;
        plating.UpdateSelectedPin(m_pinId, FoodItemType.topping, plateOrderId, pinOrderId, nextExcluded, nextFilter);
        var fitting = plating.RetrieveFoodItems();

        if (m_pinChild is not null && (nextFilter is not { value.Count: > 0 }
                                       || m_pinChild.storedToppings is null || !m_pinChild.storedToppings.value.Contains(nextFilter.value[0])))
            RemoveChild();

        if (fitting.Count > 0 && toppingCount > 0)
        {
            m_pinChild ??= CreateChild();
            m_pinChild?.InitializeToppingChild(this, nextExcluded, nextFilter, item.ToppingPosition);
        }
        plating.ShouldOpenDeleteBtn(this);
    }

    private PlatingPinController? CreateChild()
    {
        var challenges = Challenges;
        var template = PlatingLesson.IsRunning ? challenges?.LoadTutorialPlatingPin() : challenges?.LoadPlatingPin();
        if (template is null || World.GetService<TemplateInstantiator>() is not { } templates)
        {
            Log.Error($"[PlatingPinController] No topping pin template; no topping grows on pin {m_pinId}");
            return null;
        }
        try
        {
            var child = templates.Instantiate(template, Transform);
            child.Name = $"{nameof(PinTypes.PlatingPin)}_{plateOrderId}_{pinOrderId}_{toppingOrderId + 1}";
            return child.GetComponent<PlatingPinController>();
        }
        catch (TemplateException damaged)
        {
            Log.Error($"[PlatingPinController] {damaged.Message}; no topping grows on pin {m_pinId}");
            return null;
        }
    }

    /// <summary>Makes this pin the next link of <paramref name="parent"/>'s chain.</summary>
    public void InitializeToppingChild(PlatingPinController parent, List<string> excluded, FilterGroups? filter, Vector2 toppingPosition)
    {
        plateOrderId = parent.plateOrderId;
        pinOrderId = parent.pinOrderId;
        toppingOrderId = parent.toppingOrderId + 1;
        toppingCount = parent.toppingCount - 1;
        idsToExclude = new List<string>(excluded);
        storedToppings = filter;
        if (m_spriteRenderer is not null && parent.m_spriteRenderer is not null)
            m_spriteRenderer.SortingOrder = parent.m_spriteRenderer.SortingOrder + 1;
        Layer = parent.Layer;
        m_grandparent = parent.m_grandparent;
        m_startingPinTransform = parent.m_startingPinTransform;
        selfType = FoodItemType.topping;
        // The waiting spot above the food, also for a pin kept from the food it replaced.
        m_defaultPos = new Vector2(0, toppingPosition.Y + ToppingPinLift);
        m_defaultRePos = toppingPosition;
        ResetPosition();
    }

    private void RemoveChild()
    {
        if (m_pinChild is not null)
            GameObject.Destroy(m_pinChild.GameObject);
        m_pinChild = null;
    }

    protected override void OnDeletePinFood(int pinId)
    {
        if (pinId != m_pinId)
            return;
        base.OnDeletePinFood(pinId);
        RemoveChild();
        storedData = null;
        UpdateSprite(defaultPinSprite?.Name ?? "");
        if (m_spriteRenderer is not null)
            m_spriteRenderer.Tint = defaultColor;
        if (shouldReposition)
            Transform.LocalPosition = m_defaultPos;
        RepositionObject();
    }

    public void ResetPosition() => Transform.LocalPosition = HasFood() ? m_defaultRePos : m_defaultPos;

    /// <summary>Gives the pin its plate order and takes its position, kind and topping count from the challenge.</summary>
    public void IdentifyPinAssignment(int plateOrder)
    {
        plateOrderId = plateOrder;
        var challenges = Challenges;
        if (challenges?.GetPinPreset(plateOrderId, pinOrderId) is not { } preset)
        {
            Log.Warning($"[PlatingPinController] No pin requirement {pinOrderId} on plate {plateOrderId} of '{challenges?.LoadedChallenge?.ID}'; the pin keeps its layout");
            m_defaultPos = m_defaultRePos = Transform.LocalPosition;
            // Still drawn over its plate, so that it can be seen and tapped.
            if (challenges is not null)
                SetPlateSortingOrder(challenges);
            return;
        }
        if (preset.pinOnPlateOverride != Vector2.Zero)
            Transform.LocalPosition = preset.pinOnPlateOverride;
        m_defaultPos = Transform.LocalPosition;
        m_defaultRePos = m_defaultPos;
        selfType = preset.pinType;
        toppingCount = preset.toppingsCount;
        SetPlateSortingOrder(challenges);
    }
}
