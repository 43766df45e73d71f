namespace Garnish.Client.Economy.Shop;

/// <summary>The analytics session start that runs once the store is ready; analytics sets it as a world service.</summary>
public interface IStoreSessionStart
{
    void Initialize();
}
