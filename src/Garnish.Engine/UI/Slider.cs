using System.Numerics;
using Garnish.Engine.Input;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown left to right by a fill and a
/// handle; pressing or dragging on the slider sets it from the pointer when interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;

    /// <summary>A slider does not shrink when pressed.</summary>
    public Slider() => PressedScale = 1;

    /// <summary>The value at the left end.</summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, notify: true); } }

    /// <summary>The value at the right end.</summary>
    public float MaxValue { get => _max; set { _max = value; Set(_value, notify: true); } }

    /// <summary>When set, the value is rounded to whole numbers.</summary>
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, notify: true); } }

    /// <summary>The value, kept between the ends.</summary>
    public float Value { get => _value; set => Set(value, notify: true); }

    /// <summary>The value as a fraction from the left end, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Run with the new value after every change.</summary>
    public List<Action<float>> OnValueChanged { get; } = new();

    /// <summary>Sets the value without running the change handlers.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        FollowPointer(e);
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData e) => FollowPointer(e);

    /// <inheritdoc />
    public void OnDrag(PointerEventData e) => FollowPointer(e);

    /// <inheritdoc />
    protected internal override void Start() => ShowValue();

    private void FollowPointer(PointerEventData e)
    {
        if (!IsInteractable() || Transform is not RectTransform rect) return;
        var local = rect.InverseTransformPoint(e.Position);
        var r = rect.Rect;
        if (r.Width > 0) NormalizedValue = (local.X - r.X) / r.Width;
    }

    private void Set(float value, bool notify)
    {
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        var v = Math.Clamp(float.IsNaN(value) ? low : value, low, high);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) { ShowValue(); return; }
        _value = v;
        ShowValue();
        if (!notify) return;
        foreach (var handler in OnValueChanged.ToArray())
        {
            try { handler(v); }
            catch (Exception ex) { Log.Error($"Value handler of slider '{Name}' failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    private void ShowValue()
    {
        var n = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(n, 1);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(n, 0);
            HandleRect.AnchorMax = new Vector2(n, 1);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
