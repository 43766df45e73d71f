using System.Numerics;
using Garnish.Engine.Objects;

namespace Garnish.Engine.Input;

/// <summary>What a pointer handler is told: where, by which finger, and which objects the gesture involves.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; init; }
    /// <summary>Position in reference-canvas units (1080 x 1920 portrait space), Y down.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Position in back-buffer pixels.</summary>
    public Vector2 ScreenPosition { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>Movement since the previous event, in reference units.</summary>
    public Vector2 Delta { get; set; }
    /// <summary>Wheel movement for scroll events (positive = away from the user).</summary>
    public float ScrollDelta { get; set; }
    public GameObject? PointerPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    public GameObject? PointerEnter { get; set; }
    public bool Dragging { get; set; }
    /// <summary>A handler sets this to stop the event from reaching anything further.</summary>
    public bool Used { get; set; }
}
