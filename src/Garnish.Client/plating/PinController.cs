using Garnish.Client.Economy;
using Garnish.Engine.Objects;

namespace Garnish.Client.Plating;

/// <summary>
/// The settings every pin of a plating template carries: what it accepts and which plate and pin requirement of
/// the challenge it stands for. The pins' behaviour comes with the plating screen.
/// </summary>
public abstract class PinController : Component
{
    public FoodItemType selfType;

    /// <summary>Which plate requirement of the challenge the pin belongs to; −1 until assigned.</summary>
    public int plateOrderId = -1;

    /// <summary>Which pin requirement of that plate; −1 until assigned.</summary>
    public int pinOrderId = -1;
}
