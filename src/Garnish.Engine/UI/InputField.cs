using Garnish.Engine.Input;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.UI;

/// <summary>
/// A one-line text entry: tap to focus, type, Backspace deletes, Enter submits, a tap elsewhere or Escape
/// leaves it. Shows its value (or stars for a password) in <see cref="TextComponent"/> with a blinking
/// caret while focused, and <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float CaretBlinkSeconds = 0.5f;

    private string _value = "";
    private float _caretClock;
    private bool _focusedThisFrame;

    /// <summary>A field does not shrink when pressed.</summary>
    public InputField() => PressedScale = 1;

    /// <summary>Where the value is shown.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>When set, the value shows as stars.</summary>
    public bool IsPassword { get; set; }

    /// <summary>Most characters the value may hold; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>True while typing goes into this field.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Run with the new value after each change.</summary>
    public List<Action<string>> OnValueChanged { get; } = new();

    /// <summary>Run with the value when Enter is pressed.</summary>
    public List<Action<string>> OnSubmit { get; } = new();

    /// <summary>The text entered; setting it trims it to the character limit.</summary>
    public string Value
    {
        get => _value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _value) return;
            _value = v;
            Show();
            Notify(OnValueChanged, v);
        }
    }

    /// <summary>Takes the typing focus.</summary>
    public void Focus()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        _focusedThisFrame = true;
        _caretClock = 0;
        Show();
    }

    /// <summary>Gives the typing focus up.</summary>
    public void Unfocus()
    {
        IsFocused = false;
        Show();
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e) => Focus();

    /// <inheritdoc />
    protected internal override void Start() => Show();

    /// <inheritdoc />
    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused || World.Input is not InputSystem input) return;
        if (!IsInteractable() || input.BackPressed) { Unfocus(); return; }
        // A press anywhere but on the field leaves it; the press that focused it does not.
        if (!_focusedThisFrame && input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began && !IsPointerOnField(input))
        {
            Unfocus();
            return;
        }
        _focusedThisFrame = false;
        var text = _value;
        foreach (var c in input.TypedCharacters)
            if (!char.IsControl(c)) text += c;
        if (input.WasKeyPressed(Key.Backspace) && text.Length > 0) text = text[..^1];
        Value = text;
        if (input.WasKeyPressed(Key.Enter)) Notify(OnSubmit, _value);
        _caretClock += World.Time.DeltaTime;
        Show();
    }

    private bool IsPointerOnField(InputSystem input)
    {
        var hits = input.RaycastAll(World.Screen.ToPixels(input.PointerPosition));
        return hits.Count > 0 && hits[0].GameObject.Transform.IsChildOf(Transform);
    }

    private void Show()
    {
        if (Placeholder is not null) Placeholder.Enabled = _value.Length == 0 && !IsFocused;
        if (TextComponent is null) return;
        var shown = IsPassword ? new string('*', _value.Length) : _value;
        var caretOn = IsFocused && (int)(_caretClock / CaretBlinkSeconds) % 2 == 0;
        TextComponent.Value = caretOn ? shown + "|" : shown;
    }

    private void Notify(List<Action<string>> handlers, string value)
    {
        foreach (var handler in handlers.ToArray())
        {
            try { handler(value); }
            catch (Exception ex) { Log.Error($"Handler of input field '{Name}' failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
