namespace Garnish.Client.Plating;

/// <summary>The picker's order: most stock first; then, among the rest, the lowest unlock level first.</summary>
public sealed class FoodItemComparer : IComparer<FoodItemController>
{
    public static readonly FoodItemComparer Instance = new();

    public int Compare(FoodItemController? x, FoodItemController? y)
    {
        if (x is null || y is null)
            return x is null ? (y is null ? 0 : 1) : -1;
        if (x.Quantity != y.Quantity)
            return x.Quantity > y.Quantity ? -1 : 1;
        return x.LevelReq.CompareTo(y.LevelReq);
    }
}
