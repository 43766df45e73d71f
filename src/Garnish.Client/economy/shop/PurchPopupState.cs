namespace Garnish.Client.Economy.Shop;

/// <summary>What the purchase popup reports when it opens.</summary>
public enum PurchPopupState
{
    none = 0,
    successfulPurchase = 1,
    notEnoughCurrency = 2,
}
