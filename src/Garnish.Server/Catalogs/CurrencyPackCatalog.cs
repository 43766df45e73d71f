using System.Globalization;
using System.Text.Json.Nodes;

namespace Garnish.Server.Catalogs;

/// <summary>
/// The store products of the currency pack catalog: every pack sold for real money ("pricetype" "money")
/// with a "googleProductId", at its catalog "price" in US dollars, which is what the game's sandbox store
/// charges. Packs bought with in-game currency are not store products.
/// </summary>
internal static class CurrencyPackCatalog
{
    public static IReadOnlyDictionary<string, decimal> Parse(JsonNode? root, string source, ILogger logger)
    {
        var products = new Dictionary<string, decimal>(StringComparer.Ordinal);
        foreach (var record in CatalogJson.Records(root).OfType<JsonObject>())
        {
            if (!string.Equals(CatalogJson.Text(record["pricetype"]), "money", StringComparison.OrdinalIgnoreCase)
                || CatalogJson.Text(record["googleProductId"]) is not { Length: > 0 } productId)
                continue;
            if (record["price"] is not JsonValue price || !decimal.TryParse(price.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dollars) || dollars < 0)
            {
                logger.LogWarning("Currency pack catalog {Source}: {Product} has no price; it is not sold", source, productId);
                continue;
            }
            // The game asks for the price rounded to cents, as the store shows it.
            products[productId] = Math.Round(dollars, 2);
        }
        logger.LogInformation("Currency pack catalog {Source}: {Count} store products", source, products.Count);
        return products;
    }
}
