using System.Text.Json;

namespace Garnish.Client.Economy;

/// <summary>A currency pack: what it gives, what it costs, and its store product ids for real-money packs.</summary>
public class CurrencyPackageData : ItemData
{
    public string googleProductId = "";
    public string iosProductId = "";
    public CurrencyType priceType;

    /// <summary>The price in <see cref="priceType"/>; for money, the catalog price shown until the store answers.</summary>
    public float packagePrice;

    /// <summary>What the pack gives.</summary>
    public Currency currency = new();

    public CurrencyPackageData()
    {
    }

    /// <summary>
    /// The item keys plus "pricetype" ("gold" or absent, "diamond", "ticket", "money"; any other text keeps
    /// gold), "price", "currency" ("diamond", "ticket", else gold), "amount", "googleProductId" and "iosProductId".
    /// </summary>
    public CurrencyPackageData(JsonElement node) : base(node)
    {
        priceType = (CatalogNode.String(node, "pricetype") ?? "").ToLowerInvariant() switch
        {
            "diamond" => CurrencyType.diamond,
            "ticket" => CurrencyType.ticket,
            "money" => CurrencyType.money,
            _ => CurrencyType.gold,
        };
        packagePrice = CatalogNode.Float(node, "price") ?? 0;
        var type = (CatalogNode.String(node, "currency") ?? "").ToLowerInvariant() switch
        {
            "diamond" => CurrencyType.diamond,
            "ticket" => CurrencyType.ticket,
            _ => CurrencyType.gold,
        };
        currency = new Currency(type, CatalogNode.Int(node, "amount") ?? 0);
        googleProductId = CatalogNode.String(node, "googleProductId") ?? "";
        iosProductId = CatalogNode.String(node, "iosProductId") ?? "";
    }

    public string ProductId => googleProductId;
    public CurrencyType PriceType => priceType;
    public float PackagePrice => packagePrice;
    public Currency PackageValue => currency;
}
