using System.Text.Json;

namespace Garnish.Client.Economy;

/// <summary>A food shop pack: an item, the pack size as its quantity, the bundle of its pictures and the price.</summary>
public class FoodShopData : FoodInventoryData
{
    /// <summary>The content bundle that carries the item's pictures, lower-cased.</summary>
    public string bundle = "";

    public Currency currency = new();

    public FoodShopData()
    {
    }

    /// <summary>A copy that shares the price record.</summary>
    public FoodShopData(FoodShopData other) : base(other)
    {
        bundle = other.bundle;
        currency = other.currency;
    }

    /// <summary>The item keys plus "bundle", "currency" ("gold", "diamond" or "ticket"; anything else is gold) and "price".</summary>
    public FoodShopData(JsonElement node) : base(node)
    {
        bundle = (CatalogNode.String(node, "bundle") ?? "").ToLowerInvariant();
        var type = (CatalogNode.String(node, "currency") ?? "").ToLowerInvariant() switch
        {
            "diamond" => CurrencyType.diamond,
            "ticket" => CurrencyType.ticket,
            _ => CurrencyType.gold,
        };
        currency = new Currency(type, CatalogNode.Int(node, "price") ?? 0);
    }

    public Currency Currency => currency;
}
