using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Garnish.Client.Core;
using Garnish.Client.Economy;

namespace Garnish.Client.Plating;

/// <summary>The plating record of a food item: the item, where a topping sits on it, and its filter groups.</summary>
public class FoodPlatingData : FoodItemData
{
    /// <summary>The filter keys a record reads, in the order its groups are kept whatever the order in the text.</summary>
    public static readonly IReadOnlyList<string> FilterKeys =
    [
        "sides group", "toppings group", "sides", "toppings", "dish", "cuisine", "class", "main", "color", "event",
        "technique", "flavor", "meal", "size",
    ];

    /// <summary>Where a topping placed on this item sits, in the item's local space.</summary>
    public Vector2 toppingPosition;

    public List<FilterGroups> filters = new();

    public FoodPlatingData()
    {
    }

    /// <summary>The food item keys plus "topping position" ("x,y") and the filter keys, values split at ; , ! |.</summary>
    public FoodPlatingData(JsonElement node) : base(node)
    {
        if (CatalogNode.String(node, "topping position") is { } position)
        {
            var parts = Helper.ItemFiltering(position, false);
            toppingPosition = new Vector2(Coordinate(parts, 0), Coordinate(parts, 1));
        }
        foreach (var key in FilterKeys)
        {
            if (CatalogNode.String(node, key) is { } values)
                filters.Add(new FilterGroups(key, Helper.ItemFiltering(values, false)));
        }
    }

    public Vector2 ToppingPosition => toppingPosition;
    public List<FilterGroups> Filters => filters;

    // A part that is missing or not a number counts as 0.
    private static float Coordinate(List<string> parts, int index) =>
        index < parts.Count && float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
