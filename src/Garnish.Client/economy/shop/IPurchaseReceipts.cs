namespace Garnish.Client.Economy.Shop;

/// <summary>
/// The server side of sandbox purchases: it issues a signed receipt for a confirmed purchase and checks a
/// receipt, once, before the pack is credited. Callbacks get an error text, empty on success.
/// </summary>
public interface IPurchaseReceipts
{
    void Issue(string productId, decimal price, string isoCurrencyCode, Action<string, string?, string?> onDone);

    void Verify(string receipt, Action<string> onDone);
}
