using Garnish.Engine.Objects;

namespace Garnish.Client.Plating;

/// <summary>A plate object of a plate template; its food and deco pins are its children.</summary>
public sealed class PlateController : Component
{
    /// <summary>The plate order of the slot the plate sits in; −1 until placed.</summary>
    public int platerOrderId = -1;
}
