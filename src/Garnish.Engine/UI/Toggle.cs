using Garnish.Engine.Input;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.UI;

/// <summary>A control that flips on and off when tapped, showing its <see cref="Checkmark"/> while on; optionally one of a group.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>The group that keeps one toggle on; null for a free toggle.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.TurnedOn(this);
        }
    }

    /// <summary>Run with the new state after every change.</summary>
    public List<Action<bool>> OnValueChanged { get; } = new();

    /// <summary>On or off. Turning one toggle of a group on turns the others off.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowState();
            if (value) _group?.TurnedOn(this);
            foreach (var handler in OnValueChanged.ToArray())
            {
                try { handler(value); }
                catch (Exception ex) { Log.Error($"Value handler of toggle '{Name}' failed: {ex.GetType().Name}: {ex.Message}"); }
            }
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // Inside a group the toggle that is on stays on, unless the group allows none.
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    /// <inheritdoc />
    protected internal override void Start() => ShowState();

    /// <inheritdoc />
    protected internal override void OnDestroy() => _group?.Remove(this);

    private void ShowState()
    {
        if (Checkmark is not null) Checkmark.GameObject.SetActive(_isOn);
    }
}
