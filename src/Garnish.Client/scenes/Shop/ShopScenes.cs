using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes.Shop;

/// <summary>The shop's screens: the shop tab, the currency shop, the purchase popup and the sandbox store's dialog.</summary>
public static class ShopScenes
{
    /// <summary>Drawing orders: over the navigation panel, under the loading screen (the store's own dialog over everything of the game's).</summary>
    public const int CurrencyShopOrder = 60;
    public const int PurchasePopupOrder = 70;
    public const int StoreDialogOrder = 80;

    public static void Register(SceneManager scenes)
    {
        ShopScene.Register(scenes);
        ShopCurrencyScene.Register(scenes);
        PurchasePopupScene.Register(scenes);
        SandboxStoreDialogScene.Register(scenes);
    }
}
