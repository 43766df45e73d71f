using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Engine.Animation;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.World2D;

namespace Garnish.Client.Plating;

/// <summary>
/// A plate object on a slot: its picture, its food pins and its deco pin. When it starts it gives its pins
/// their plate order, so they take their positions, kinds and drawing orders from the challenge; tapping the
/// plate is tapping its slot.
/// </summary>
public sealed class PlateController : Component, IPointerClickHandler
{
    /// <summary>How large a plate stands on a slot of each size, against a "Medium" slot.</summary>
    public static readonly IReadOnlyDictionary<string, float> SlotScales = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["Small"] = 0.75f,
        ["Medium"] = 1f,
        ["Large"] = 1.25f,
    };

    /// <summary>The plate order of the slot the plate sits in; −1 until placed.</summary>
    public int platerOrderId = -1;

    public StartingPinController? pinCon;
    public DecoPinController? decoPin;
    public SpriteRenderer? plateRenderer;
    public Animator? animator;
    public List<PlatingPinController> startingPins = new();
    public Vector2 defaultDecoPos;

    /// <summary>The longer side of the plate picture on a "Medium" slot, in local units; every plate picture is drawn this size.</summary>
    public float plateSize = 4.6f;

    private bool m_subscribed;

    protected override void Awake()
    {
        plateRenderer ??= GetComponent<SpriteRenderer>();
        animator ??= GetComponent<Animator>() ?? PinController.AddFlash(GameObject);
        foreach (Transform child in Transform.Children)
        {
            if (child.GameObject.GetComponent<DecoPinController>() is { } deco)
                decoPin ??= deco;
            else if (child.GameObject.GetComponent<PlatingPinController>() is { } food && child.GameObject.CompareTag(nameof(PinTypes.InitialPin)))
                startingPins.Add(food);
        }
    }

    /// <summary>Assigns the plate's pins to its plate order, once.</summary>
    protected override void Start()
    {
        if (decoPin is not null)
        {
            defaultDecoPos = decoPin.Transform.LocalPosition;
            decoPin.m_startingPinTransform = Transform;
            decoPin.IdentifyPinAssignment(platerOrderId);
            decoPin.GameObject.Name = $"{nameof(PinTypes.DecoPin)}_{platerOrderId}";
        }
        foreach (var pin in startingPins)
        {
            pin.m_startingPinTransform = Transform;
            pin.IdentifyPinAssignment(platerOrderId);
            pin.GameObject.Name = $"{nameof(PinTypes.InitialPin)}_{platerOrderId}_{pin.pinOrderId}";
        }
        ApplyStep(Plating.IsBeingDestroyed() ? PlatingSequence.None : Plating.Manager?.CurrentSequence ?? PlatingSequence.None);
    }

    protected override void OnEnable()
    {
        if (Plating.IsBeingDestroyed() || Plating.Manager is not { } plating)
            return;
        plating.OnUpdatePlateSequence += ApplyStep;
        m_subscribed = true;
        // Pins are assigned at start; a plate shown again later catches up with the step at once.
        if (decoPin is { plateOrderId: >= 0 })
            ApplyStep(plating.CurrentSequence);
    }

    protected override void OnDisable()
    {
        if (m_subscribed && !Plating.IsBeingDestroyed())
            Plating.Manager!.OnUpdatePlateSequence -= ApplyStep;
        m_subscribed = false;
    }

    /// <summary>An empty deco pin shows only in the touches step, and only when the challenge asks for it.</summary>
    public void ApplyStep(PlatingSequence step)
    {
        if (step > PlatingSequence.Touches || decoPin is null || decoPin.HasFood())
            return;
        decoPin.GameObject.SetActive(step == PlatingSequence.Touches && decoPin.DoesRequirementsExist());
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (PinController.IsTap(World, e))
            OnClick();
    }

    /// <summary>Tapping the plate is tapping its slot.</summary>
    public void OnClick() => pinCon?.OpenFoodList();

    /// <summary>Stands the plate at the size of its slot; its pins and foods scale with it.</summary>
    public void SizeFor(string sizeFilter) =>
        Transform.LocalScale = new Vector2(SlotScales.TryGetValue(sizeFilter, out var scale) ? scale : 1f);

    /// <summary>Shows the plate picture of that name and fits the plate's touch outline to it.</summary>
    public void UpdateSprite(string spriteName)
    {
        if (plateRenderer is null)
            return;
        var sprite = FoodPlatingMono.IsBeingDestroyed() ? null : FoodPlatingMono.Manager?.RetrieveSprite(spriteName);
        plateRenderer.Sprite = sprite;
        plateRenderer.Size = sprite is null ? Vector2.Zero : sprite.WorldSize * (plateSize / MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y));
        (GetComponent<OutlineTouchArea>() ?? GameObject.AddComponent<OutlineTouchArea>()).FitTo(plateRenderer);
    }

    /// <summary>The plate requirement of this plate's slot, if the challenge has one.</summary>
    public PlateRequirements? Requirement => ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager?.GetAllowedPlate(platerOrderId);
}
