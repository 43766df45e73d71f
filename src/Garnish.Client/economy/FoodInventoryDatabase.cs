using System.Text.Json;
using Garnish.Client.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Economy;

/// <summary>The default inventory: the starting pantry as entries and the starting wallet as <see cref="defaultCurrency"/>.</summary>
public class FoodInventoryDatabase : Database<FoodInventoryData>
{
    /// <summary>The starting balances.</summary>
    public List<Currency> defaultCurrency = new();

    /// <summary>
    /// The import of the authored pair: <paramref name="defaultInventory"/> is an array of elements with
    /// "currencyType" ("gold", "diamond", "ticket" or "item", any letter case) and "quantity"; an "item" element
    /// adds one entry per node of the <paramref name="foodItems"/> array whose "id" equals its "id".
    /// </summary>
    /// <returns>True when both texts were imported whole.</returns>
    public bool ReplaceData(string defaultInventory, string foodItems)
    {
        m_entries ??= new List<FoodInventoryData>();
        m_entries.Clear();
        defaultCurrency ??= new List<Currency>();
        defaultCurrency.Clear();
        using var items = Parse(foodItems, "food item list");
        if (items is null)
            return false;
        if (items.RootElement.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"[{nameof(FoodInventoryDatabase)}] the food item list is a {items.RootElement.ValueKind}, not an array");
            return false;
        }
        var foodNodes = items.RootElement.EnumerateArray().ToList();
        return Import(defaultInventory, element => foodNodes.Where(food => SameId(food, element)));
    }

    /// <summary>
    /// The one-text form a content bundle holds: the default inventory alone, each "item" element being its own
    /// item node (id, type, pictures and quantity in one object).
    /// </summary>
    public override bool ReplaceData(string json)
    {
        m_entries ??= new List<FoodInventoryData>();
        m_entries.Clear();
        defaultCurrency ??= new List<Currency>();
        defaultCurrency.Clear();
        return Import(json, element => [element]);
    }

    private bool Import(string defaultInventory, Func<JsonElement, IEnumerable<JsonElement>> itemNodesOf)
    {
        using var inventory = Parse(defaultInventory, "default inventory");
        if (inventory is null)
            return false;
        if (inventory.RootElement.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"[{nameof(FoodInventoryDatabase)}] the default inventory is a {inventory.RootElement.ValueKind}, not an array");
            return false;
        }
        var index = 0;
        foreach (var element in inventory.RootElement.EnumerateArray())
        {
            try
            {
                CatalogNode.Object(element);
                switch ((CatalogNode.String(element, "currencyType") ?? "").ToLowerInvariant())
                {
                    case "gold":
                        AddCurrency(CurrencyType.gold, element);
                        break;
                    case "diamond":
                        AddCurrency(CurrencyType.diamond, element);
                        break;
                    case "ticket":
                        AddCurrency(CurrencyType.ticket, element);
                        break;
                    case "item":
                        foreach (var itemNode in itemNodesOf(element))
                            m_entries.Add(new FoodInventoryData(itemNode, element));
                        break;
                }
            }
            catch (FormatException failure)
            {
                Log.Error($"[{nameof(FoodInventoryDatabase)}] default inventory element {index} does not convert: {failure.Message}");
                return false;
            }
            index++;
        }
        return true;
    }

    private void AddCurrency(CurrencyType type, JsonElement element)
    {
        if (CatalogNode.Int(element, "quantity") is { } quantity)
            defaultCurrency.Add(new Currency(type, quantity));
    }

    private static bool SameId(JsonElement food, JsonElement element) =>
        food.ValueKind == JsonValueKind.Object && CatalogNode.String(food, "id") is { } id && id == CatalogNode.String(element, "id");

    private static JsonDocument? Parse(string text, string what)
    {
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException failure)
        {
            Log.Error($"[{nameof(FoodInventoryDatabase)}] the {what} does not parse: {failure.Message}");
            return null;
        }
    }
}
