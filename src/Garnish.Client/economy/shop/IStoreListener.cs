namespace Garnish.Client.Economy.Shop;

/// <summary>What the sandbox store tells the game: that it is ready, and how each purchase ended.</summary>
public interface IStoreListener
{
    void OnInitialized(SandboxStore controller);

    void OnInitializeFailed(string error);

    /// <summary>A purchase the player confirmed, with its receipt. The listener tells the store when it is done with it.</summary>
    void ProcessPurchase(StoreProduct purchased);

    void OnPurchaseFailed(StoreProduct product, string failureReason);
}
