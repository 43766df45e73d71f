using Garnish.Client.Economy;

namespace Garnish.Client.Challenges;

/// <summary>One plate of a dish: its order number, the plate template, the plate size asked for and its pins.</summary>
public class PlateRequirements
{
    /// <summary>The plate's order number; plates are found by it, not by list position.</summary>
    public int plateRequestOrder;

    /// <summary>Name of the plate object in the plates bundle.</summary>
    public string plateTemplate = "";

    /// <summary>The plate size class the picker offers; "Small" also shrinks decorations.</summary>
    public string sizeFilter = "";

    public List<PinRequirements> noOfPinsPerPlate = new();

    public bool HasDecoPin() => noOfPinsPerPlate.Any(pin => pin.pinType == FoodItemType.deco);
}
