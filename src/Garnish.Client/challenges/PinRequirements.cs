using System.Numerics;
using System.Text.Json.Serialization;
using Garnish.Client.Economy;

namespace Garnish.Client.Challenges;

/// <summary>One pin of a plate: the kind of food it takes, its toppings and what its foods must and must not match.</summary>
public class PinRequirements
{
    /// <summary>The pin's order number within its plate; pins are found by it.</summary>
    public int pinRequestOrder;

    public FoodItemType pinType;
    public int toppingsCount = 2;

    /// <summary>The pin's position on the plate; (0, 0) keeps the position of the layout.</summary>
    [JsonConverter(typeof(VectorJsonConverter))]
    public Vector2 pinOnPlateOverride;

    public RequirementDetails requiredItems = new();
    public RequirementDetails avoidItems = new();
}
