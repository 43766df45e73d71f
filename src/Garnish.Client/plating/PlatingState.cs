namespace Garnish.Client.Plating;

/// <summary>Whether the food picker is open; the plating state broadcasts it and each listener keeps its own copy.</summary>
public enum PlatingState
{
    None = 0,
    FoodListClosed = 1,
    FoodListOpen = 2,
}
