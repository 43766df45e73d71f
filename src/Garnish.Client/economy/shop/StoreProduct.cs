namespace Garnish.Client.Economy.Shop;

/// <summary>A product of the sandbox store: its price as the store shows it, and the receipt of its last purchase.</summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, decimal price, string isoCurrencyCode, string localizedPriceString)
    {
        this.id = id;
        localizedPrice = price;
        this.isoCurrencyCode = isoCurrencyCode;
        this.localizedPriceString = localizedPriceString;
    }

    public readonly string id;
    public readonly decimal localizedPrice;
    public readonly string isoCurrencyCode;

    /// <summary>The price written for the player's language, with the currency sign.</summary>
    public readonly string localizedPriceString;

    public bool availableToPurchase = true;

    /// <summary>The receipt of the purchase being reported, or null outside one.</summary>
    public string? receipt;

    public string? transactionID;
}
