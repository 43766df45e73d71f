using Garnish.Client.Economy;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Templates;
using Garnish.Engine.World2D;

namespace Garnish.Client.Plating;

/// <summary>
/// A plate slot of the plating table: it takes a plate, and placing one creates the plate object of the slot's
/// plate requirement with its own food and deco pins. Another plate for a full slot only changes the picture.
/// </summary>
public sealed class StartingPinController : PinController
{
    /// <summary>Every slot and its plate are drawn this much above the next plate order.</summary>
    public const int PlateSortingStep = 15;

    public GameObject? m_plateObj;
    public PlateController? plateCon;
    public TouchArea? m_boxCol;

    /// <summary>The slot centred for framing.</summary>
    public bool isCentralPin;

    public PlateController? PlateCon => plateCon;

    protected override void Awake()
    {
        m_startingPinTransform ??= Transform;
        m_boxCol ??= GetComponent<TouchArea>();
        base.Awake();
        m_boxCol = GetComponent<BoxTouchArea>() ?? m_boxCol;
        EnableThisObject(m_plateObj is null);
    }

    /// <summary>Shows the empty slot and lets it be tapped, or hides both while a plate sits on it.</summary>
    public void EnableThisObject(bool isEnabled)
    {
        if (m_boxCol is not null)
            m_boxCol.Enabled = isEnabled;
        if (m_spriteRenderer is null)
            return;
        m_spriteRenderer.Enabled = isEnabled;
        if (isEnabled)
            ShowDefault();
    }

    public override void OpenFoodList()
    {
        if (CurrentStep >= PlatingSequence.Frame || (m_plateObj is not null && PlatingLesson.IsRunning))
            return;
        base.OpenFoodList();
        SharedState?.TryUpdatePlateSequence(PlatingSequence.Plate, true);
        if (m_plateObj is not null)
            SharedState?.ShouldOpenDeleteBtn(true);
    }

    protected override void TakeItem(FoodPlatingData item)
    {
        storedData = item;
        PlacePlate(item);
        RepositionObject();
    }

    private void PlacePlate(ItemData item)
    {
        if (plateCon is not null)
        {
            plateCon.UpdateSprite(item.UiRef);
            SharedState?.ShouldOpenDeleteBtn(true);
            return;
        }
        var challenges = Challenges;
        var requirement = challenges?.GetAllowedPlate(plateOrderId);
        var template = requirement is null ? null : challenges!.LoadPlate(requirement.plateTemplate);
        if (template is null || World.GetService<TemplateInstantiator>() is not { } templates)
        {
            Log.Error($"[StartingPinController] No plate template for plate {plateOrderId} of '{challenges?.LoadedChallenge?.ID}' "
                      + $"('{requirement?.plateTemplate}'); the slot stays empty");
            SharedState?.ShouldOpenDeleteBtn(true);
            return;
        }
        GameObject plate;
        try
        {
            plate = templates.Instantiate(template, Transform);
        }
        catch (TemplateException damaged)
        {
            Log.Error($"[StartingPinController] {damaged.Message}; the slot stays empty");
            SharedState?.ShouldOpenDeleteBtn(true);
            return;
        }
        // The plate is the slot's first child: the deconstructed view finds a plate pin's slot by it.
        plate.Transform.SetAsFirstSibling();
        plate.Transform.LocalPosition = default;
        plate.Name = $"{nameof(PinTypes.Plate)}_{plateOrderId}";
        m_plateObj = plate;
        EnableThisObject(false);
        plateCon = plate.GetComponent<PlateController>();
        if (plateCon is not null)
        {
            plateCon.pinCon = this;
            plateCon.platerOrderId = plateOrderId;
            plateCon.SizeFor(requirement!.sizeFilter);
            plateCon.UpdateSprite(item.UiRef);
            var order = (challenges!.GetTotalPlates() - plateOrderId) * PlateSortingStep;
            if (m_spriteRenderer is not null)
                m_spriteRenderer.SortingOrder = order;
            if (plateCon.plateRenderer is not null)
                plateCon.plateRenderer.SortingOrder = order;
            animator = plateCon.animator;
        }
        CurrentlySelected(true);
        SharedState?.ShouldOpenDeleteBtn(true);
    }

    protected override void OnDeletePinFood(int pinId)
    {
        if (pinId != m_pinId)
            return;
        base.OnDeletePinFood(pinId);
        EnableThisObject(true);
        storedData = null;
        if (m_plateObj is not null)
            GameObject.Destroy(m_plateObj);
        m_plateObj = null;
        plateCon = null;
        animator = GetComponent<Engine.Animation.Animator>() ?? animator;
        RepositionObject();
    }

    /// <summary>A slot holds food when a plate sits on it.</summary>
    public bool HoldsPlate => m_plateObj is not null;
}
