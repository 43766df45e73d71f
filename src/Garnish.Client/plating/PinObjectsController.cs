using System.Numerics;
using Garnish.Engine.Objects;

namespace Garnish.Client.Plating;

/// <summary>The table mover's settings: where it brings the pin being worked on for each step, and the spacing of the deconstructed view.</summary>
public sealed class PinObjectsController : Component
{
    public Vector2 m_offset = new(-10, 2);
    public Vector2 m_foodOffset = new(-10, 2);
    public Vector2 m_framingOffset = new(-10, 2);
    public Vector2 m_deconOffset = new(-10, -5);

    /// <summary>Vertical spacing of the food pins in the deconstructed view.</summary>
    public float m_deconstructDistance = 3;
}
