namespace Garnish.Client.Economy;

/// <summary>The category of a food item; <see cref="none"/> marks an entry that no filter returns.</summary>
public enum FoodItemType
{
    none = 0,
    plates = 1,
    main = 2,
    side = 3,
    topping = 4,
    dessert = 5,
    deco = 6,
    fx = 7,
}
