using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.UI;

/// <summary>
/// The shared feel of controls: interactable or not (its own flag and every canvas group above), a
/// pressed look while the pointer is held on it (tint and a slight shrink) and a disabled look.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private const float FeedbackSpeed = 14;

    private bool _pressed;
    private bool _inside;

    /// <summary>Whether the control reacts; a non-interactable control still catches the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the pressed and disabled looks; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint while idle.</summary>
    public Color32 NormalColor { get; set; } = Color32.White;

    /// <summary>Tint while held.</summary>
    public Color32 PressedColor { get; set; } = new(222, 210, 200);

    /// <summary>Tint while not interactable.</summary>
    public Color32 DisabledColor { get; set; } = new(200, 196, 192, 170);

    /// <summary>Scale while held (1 = no shrink).</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>True while the pointer is held down on the control.</summary>
    public bool IsPressed => _pressed && _inside;

    /// <summary>Its own flag and every canvas group above allow interaction.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.IsInteractable(GameObject);

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData e)
    {
        _pressed = IsInteractable();
        _inside = true;
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData e) => _pressed = false;

    /// <inheritdoc />
    public void OnPointerEnter(PointerEventData e) => _inside = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerEventData e) => _inside = false;

    /// <inheritdoc />
    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    /// <inheritdoc />
    protected internal override void Update()
    {
        var interactable = IsInteractable();
        if (TargetGraphic is not null)
            TargetGraphic.StateTint = !interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        if (Transform is RectTransform rect)
        {
            var target = interactable && IsPressed ? PressedScale : 1f;
            var t = 1 - MathF.Exp(-FeedbackSpeed * World.Time.DeltaTime);
            var scale = rect.FeedbackScale + (target - rect.FeedbackScale) * t;
            if (MathF.Abs(scale - target) < 0.002f) scale = target;
            if (scale != rect.FeedbackScale) rect.FeedbackScale = scale;
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _pressed = false;
        if (Transform is RectTransform rect) rect.FeedbackScale = 1;
    }
}
