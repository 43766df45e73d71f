using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Engine.Animation;
using Garnish.Engine.Input;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.World2D;

namespace Garnish.Client.Plating;

/// <summary>
/// A spot on the plating table that takes one item and shows its picture. Every pin registers with the shared
/// plating state, which gives it its id, and follows its callback lists for its whole life; a tap opens the
/// picker for it.
/// </summary>
public abstract class PinController : Component, IPointerClickHandler
{
    /// <summary>The animator parameter that runs the selection flash.</summary>
    public const string FlashingParameter = "isFlashing";

    /// <summary>How far a finger may move and still tap, in reference units, where the input system says nothing.</summary>
    public const float DefaultTapSlop = 20;

    public int m_pinId;
    public FoodItemType selfType;

    /// <summary>Which plate requirement of the challenge the pin belongs to; −1 until assigned.</summary>
    public int plateOrderId = -1;

    /// <summary>Which pin requirement of that plate; −1 until assigned.</summary>
    public int pinOrderId = -1;

    /// <summary>Local position while empty.</summary>
    public Vector2 m_defaultPos;

    /// <summary>Local position while holding an item.</summary>
    public Vector2 m_defaultRePos;

    /// <summary>The slot (or plate) this pin belongs to, which the table mover brings into view.</summary>
    public Transform? m_startingPinTransform;

    public SpriteRenderer? m_spriteRenderer;
    public Animator? animator;
    public FoodPlatingData? storedData;
    public Sprite? defaultPinSprite;
    public Color32 defaultColor = Color32.White;

    /// <summary>The longer side of an item's picture on this pin, in local units; 0 draws pictures at their own size.</summary>
    public float itemSize;

    private Plating? m_plating;

    // The selection flash: the picture pulses towards white while the pin is the one being worked on.
    private const string FlashJson = """
        {
          "parameters": { "isFlashing": "bool" },
          "entry": "Idle",
          "states": {
            "Idle": { "tracks": [ { "property": "flash", "to": 0, "duration": 0.12 } ] },
            "FlashUp": { "tracks": [ { "property": "flash", "from": 0.05, "to": 0.42, "duration": 0.45, "ease": "InOutSine" } ] },
            "FlashDown": { "tracks": [ { "property": "flash", "from": 0.42, "to": 0.05, "duration": 0.45, "ease": "InOutSine" } ] }
          },
          "transitions": [
            { "from": "FlashUp", "to": "Idle", "when": { "isFlashing": false } },
            { "from": "FlashDown", "to": "Idle", "when": { "isFlashing": false } },
            { "from": "Idle", "to": "FlashUp", "when": { "isFlashing": true } },
            { "from": "FlashUp", "to": "FlashDown", "afterEnd": true },
            { "from": "FlashDown", "to": "FlashUp", "afterEnd": true }
          ]
        }
        """;

    private static AnimatorController? m_flash;

    /// <summary>The selection flash every pin and plate runs, unless its template brings an animator of its own.</summary>
    public static AnimatorController Flash => m_flash ??= AnimatorController.Parse(FlashJson, "pin_flash");

    public int PinId { get => m_pinId; set => m_pinId = value; }
    public int PlateOrderId => plateOrderId;
    public int PinOrderId => pinOrderId;
    public Transform? StartingPin => m_startingPinTransform;

    /// <summary>The engine layer of the pin's object.</summary>
    public int Layer { get => GameObject.Layer; set => GameObject.Layer = value; }

    /// <summary>The shared plating state, or null while it is shutting down or missing.</summary>
    protected Plating? SharedState => m_plating ??= Plating.IsBeingDestroyed() ? null : Plating.Manager;

    /// <summary>The plating step now; <see cref="PlatingSequence.None"/> without a plating state.</summary>
    protected PlatingSequence CurrentStep => SharedState?.CurrentSequence ?? PlatingSequence.None;

    protected static ChallengeMono? Challenges => ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager;

    protected static FoodPlatingMono? Catalog => FoodPlatingMono.IsBeingDestroyed() ? null : FoodPlatingMono.Manager;

    /// <summary>The creation hook: register, follow the lists, remember the empty look and fit the touch area to it.</summary>
    protected override void Awake()
    {
        m_spriteRenderer ??= GetComponent<SpriteRenderer>();
        animator ??= GetComponent<Animator>() ?? AddFlash(GameObject);
        if (SharedState is { } plating)
        {
            plating.RegisterPinController(this);
            plating.OnUpdatePinFood += OnUpdatePinFood;
            plating.OnUpdatePlating += OnUpdatePlating;
            plating.OnDeletePinFood += OnDeletePinFood;
        }
        if (m_spriteRenderer is not null)
        {
            defaultPinSprite = m_spriteRenderer.Sprite;
            defaultColor = m_spriteRenderer.Tint;
        }
        FitTouchArea(outline: false);
    }

    /// <summary>The destruction hook: leave the state and release whatever the pin held in the pantry.</summary>
    protected override void OnDestroy()
    {
        if (Plating.IsBeingDestroyed() || m_plating is null)
            return;
        m_plating.UnRegisterPinController(this);
        m_plating.OnUpdatePinFood -= OnUpdatePinFood;
        m_plating.OnUpdatePlating -= OnUpdatePlating;
        m_plating.OnDeletePinFood -= OnDeletePinFood;
        if (!FoodInventoryMono.IsBeingDestroyed())
            World.FindObjectOfType<FoodInventoryMono>()?.ItemDeleted(m_pinId);
    }

    /// <summary>A tap on the pin; a finger that dragged the table is not a tap.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (IsTap(World, e))
            OpenFoodList();
    }

    /// <summary>True when the pointer was released about where it went down, not at the end of a drag.</summary>
    public static bool IsTap(World world, PointerEventData e) =>
        Vector2.Distance(e.PressPosition, e.Position) < ((world.Input as InputSystem)?.DragThreshold ?? DefaultTapSlop);

    public void RepositionObject()
    {
        if (m_startingPinTransform is not null)
            SharedState?.RepositionPlatingObjects(m_startingPinTransform);
    }

    /// <summary>Selects the pin and opens the picker for it.</summary>
    public virtual void OpenFoodList()
    {
        RepositionObject();
        SharedState?.TryReconstruct();
        UpdateFoodList();
    }

    /// <summary>Selects the pin again and refreshes the picker, without moving the table.</summary>
    public virtual void UpdateFoodList()
    {
        if (SharedState is not { } plating)
            return;
        plating.UpdateSelectedPin(m_pinId, selfType, plateOrderId, pinOrderId);
        plating.UpdatePlatingState(PlatingState.FoodListOpen);
        CurrentlySelected(true);
    }

    public void CurrentlySelected(bool isSelected) => animator?.SetBool(FlashingParameter, isSelected);

    /// <summary>Gives <paramref name="target"/> the selection flash: the animation drives a flash controller that tints its sprites.</summary>
    public static Animator AddFlash(GameObject target)
    {
        if (target.GetComponent<HitFlashShaderController>() is null)
            target.AddComponent<HitFlashShaderController>();
        var flash = target.AddComponent<Animator>();
        flash.Controller = Flash;
        return flash;
    }

    /// <summary>True when the challenge has a pin requirement for this pin's plate and pin order.</summary>
    public bool DoesRequirementsExist() => Challenges?.GetPinPreset(plateOrderId, pinOrderId) is not null;

    /// <summary>True when the pin shows something other than its empty picture.</summary>
    public bool HasFood() => defaultPinSprite is not null && m_spriteRenderer?.Sprite?.Name != defaultPinSprite.Name;

    /// <summary>An item was put on a pin: this pin takes it when it is its own and the catalog knows it.</summary>
    protected void OnUpdatePinFood(int pinId, ItemData itemData)
    {
        if (pinId == m_pinId && (itemData as FoodPlatingData ?? Catalog?.GetItem(itemData.ID)) is { } item)
            TakeItem(item);
    }

    /// <summary>What the pin does with an item put on it.</summary>
    protected virtual void TakeItem(FoodPlatingData item)
    {
    }

    protected virtual void OnUpdatePlating(PlatingState state) => CurrentlySelected(false);

    protected virtual void OnDeletePinFood(int pinId)
    {
        if (pinId == m_pinId && !FoodInventoryMono.IsBeingDestroyed())
            World.FindObjectOfType<FoodInventoryMono>()?.ItemDeleted(m_pinId);
    }

    /// <summary>Shows the empty picture, at its own size and tint.</summary>
    protected void ShowDefault()
    {
        if (m_spriteRenderer is null)
            return;
        m_spriteRenderer.Sprite = defaultPinSprite;
        m_spriteRenderer.Size = Vector2.Zero;
        m_spriteRenderer.Tint = defaultColor;
    }

    /// <summary>Shows an item's picture untinted, its longer side <see cref="itemSize"/> long when that is set.</summary>
    protected void ShowItem(Sprite? sprite)
    {
        if (m_spriteRenderer is null)
            return;
        m_spriteRenderer.Sprite = sprite;
        m_spriteRenderer.Tint = Color32.White;
        m_spriteRenderer.Size = sprite is null || itemSize <= 0 ? Vector2.Zero : sprite.WorldSize * (itemSize / MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y));
    }

    /// <summary>Replaces the touch area with one fitted to the picture shown: a box while empty, the picture's outline while full.</summary>
    protected void FitTouchArea(bool outline, bool trigger = false)
    {
        if (m_spriteRenderer is null)
            return;
        var box = GetComponent<BoxTouchArea>();
        var shape = GetComponent<OutlineTouchArea>();
        if (outline)
        {
            shape ??= GameObject.AddComponent<OutlineTouchArea>();
            shape.FitTo(m_spriteRenderer);
            shape.IsTrigger = trigger;
            shape.Enabled = true;
            if (box is not null)
                box.Enabled = false;
            return;
        }
        box ??= GameObject.AddComponent<BoxTouchArea>();
        box.FitTo(m_spriteRenderer);
        box.IsTrigger = trigger;
        box.Enabled = true;
        if (shape is not null)
            shape.Enabled = false;
    }

    /// <summary>The drawing order of a plate pin: later plates and pins under earlier ones.</summary>
    protected void SetPlateSortingOrder(ChallengeMono challenges)
    {
        if (m_spriteRenderer is null)
            return;
        var plates = challenges.GetTotalPlates();
        var pins = challenges.GetAllowedPlate(plateOrderId)?.noOfPinsPerPlate.Count ?? 0;
        m_spriteRenderer.SortingOrder = (pins - pinOrderId) * 5 + (plates - plateOrderId) * 15;
    }
}
