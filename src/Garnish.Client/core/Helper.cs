using Garnish.Client.Economy;
using Garnish.Engine.Objects;

namespace Garnish.Client.Core;

/// <summary>Conversions the catalogs share (enumerations, filter lists, food types) and object searches.</summary>
public static class Helper
{
    private static readonly char[] Separators = [';', ',', '!', '|'];

    /// <summary>The enumerator of <typeparamref name="T"/> named <paramref name="value"/> ignoring case, else <paramref name="defaultValue"/>.</summary>
    public static T ToEnum<T>(string? value, T defaultValue) where T : struct, Enum =>
        !string.IsNullOrEmpty(value) && !char.IsAsciiDigit(value[0]) && value[0] != '-' && Enum.TryParse<T>(value, ignoreCase: true, out var parsed)
            ? parsed
            : defaultValue;

    /// <summary>The characters that separate the parts of a filter text.</summary>
    public static char[] ItemSplitReference() => (char[])Separators.Clone();

    /// <summary>The parts of a filter text, empty parts kept; lowered when asked. An empty text gives no parts.</summary>
    public static List<string> ItemFiltering(string? filters, bool isLowercase)
    {
        if (string.IsNullOrEmpty(filters))
            return [];
        var parts = filters.Split(Separators);
        return isLowercase ? parts.Select(part => part.ToLowerInvariant()).ToList() : parts.ToList();
    }

    /// <summary>The food type a catalog's plural type name stands for; anything else is <see cref="FoodItemType.none"/>.</summary>
    public static FoodItemType FoodTypeHelper(string? typeName) => typeName?.ToLowerInvariant() switch
    {
        "plates" => FoodItemType.plates,
        "mains" => FoodItemType.main,
        "sides" => FoodItemType.side,
        "toppings" => FoodItemType.topping,
        "desserts" => FoodItemType.dessert,
        "deco" => FoodItemType.deco,
        "fx" => FoodItemType.fx,
        _ => FoodItemType.none,
    };

    /// <summary>Every component of kind <typeparamref name="T"/> below <paramref name="parent"/> whose object carries <paramref name="tag"/>.</summary>
    /// <exception cref="ArgumentException">The parent or the tag is empty.</exception>
    public static List<T> FindComponentsInChildrenWithTag<T>(GameObject? parent, string? tag, bool forceActive) where T : Component
    {
        if (parent is null) throw new ArgumentException("The parent to search is empty", nameof(parent));
        if (string.IsNullOrEmpty(tag)) throw new ArgumentException("The tag to search for is empty", nameof(tag));
        return parent.GetComponentsInChildren<T>(forceActive).Where(c => c.GameObject.CompareTag(tag)).ToList();
    }

    /// <summary>The first of <see cref="FindComponentsInChildrenWithTag{T}"/>, or null.</summary>
    public static T? FindComponentInChildWithTag<T>(GameObject? parent, string? tag, bool forceActive) where T : Component =>
        FindComponentsInChildrenWithTag<T>(parent, tag, forceActive).FirstOrDefault();

    /// <summary>The first component of kind <typeparamref name="T"/> on the way up from the parent of <paramref name="startObject"/>.</summary>
    public static T? GetComponentInParents<T>(GameObject startObject) where T : class
    {
        for (var t = startObject.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found)
                return found;
        return null;
    }
}
