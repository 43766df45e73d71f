using System.Numerics;

namespace Garnish.Engine.Platform;

/// <summary>Keys the engine reacts to. The window maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    F9,
    F11,
    F12,
    D,
    LeftShift,
    LeftControl,
    LeftAlt,
}

/// <summary>
/// The raw state of the input devices for one frame, in back-buffer pixels.
/// The engine turns it into touches and pointer events.
/// </summary>
public sealed class InputSnapshot
{
    public Vector2 MousePosition { get; set; }
    public bool MouseDown { get; set; }
    public float WheelDelta { get; set; }
    /// <summary>Keys that went down this frame.</summary>
    public HashSet<Key> KeysPressed { get; } = new();
    /// <summary>Keys held this frame.</summary>
    public HashSet<Key> KeysHeld { get; } = new();
    /// <summary>Characters typed this frame, for text fields.</summary>
    public List<char> Characters { get; } = new();

    public void Clear()
    {
        WheelDelta = 0;
        KeysPressed.Clear();
        KeysHeld.Clear();
        Characters.Clear();
    }
}
