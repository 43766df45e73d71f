using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Economy;
using Garnish.Engine.Bundles;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Shop;

/// <summary>A booted registry with a small pantry, food shop and pack catalog, the wallet, the shop managers and a receipts double.</summary>
internal sealed class ShopWorld : IDisposable
{
    public const string FoodShop = """
        [
          { "id": "tomato", "type": "mains", "quantity": 5, "currency": "gold", "price": 40 },
          { "id": "sorbet", "type": "desserts", "quantity": 3, "currency": "diamond", "price": 7 }
        ]
        """;

    public const string Packs = """
        [
          { "id": "diamonds_pinch", "uiImage": "pack_diamond_1", "pricetype": "money", "price": 0.99, "currency": "diamond", "amount": 80, "googleProductId": "garnish.diamonds_pinch" },
          { "id": "diamonds_jar", "uiImage": "pack_diamond_3", "pricetype": "money", "price": 9.99, "currency": "diamond", "amount": 1000, "googleProductId": "garnish.diamonds_jar" },
          { "id": "gold_sack", "uiImage": "pack_gold_2", "pricetype": "diamond", "price": 100, "currency": "gold", "amount": 2400 }
        ]
        """;

    private readonly WorldScope _scope;

    public ShopWorld()
    {
        TestBundle.Write(Path.Combine(Boot.BundleFolder, ManagerCollections.CoreBundleName),
            (Player.DefaultInventoryName, BundleEntryKind.Catalog, WalletWorld.DefaultInventory),
            (FoodShopMono.CatalogName, BundleEntryKind.Catalog, FoodShop),
            (CurrencyShopMono.CatalogName, BundleEntryKind.Catalog, Packs));
        Boot.World.SetService<ICurrencyAnalytics>(Analytics);
        Boot.World.SetService<IPurchaseReceipts>(Receipts);
        _scope = Boot.World.MakeCurrent();
        Boot.Registry.RegisterManager(new CloudSaveDouble { cloudSaveIsLoaded = true });
        Wallet = new Player();
        Boot.Registry.RegisterManager(Wallet);
        Pantry = Boot.AddStarted<FoodInventoryMono>();
        Food = Boot.AddStarted<FoodShopMono>();
        // Started by the test's first frame, so a test sees the shop before the store has answered.
        Packs_ = new GameObject(nameof(CurrencyShopMono)).AddComponent<CurrencyShopMono>();
        // The dialog itself is a screen; here the test confirms or cancels in its place.
        Boot.World.Scenes.Register(SandboxStore.DialogScene, _ => null);
    }

    /// <summary>Frames until the managers have loaded and the store has answered.</summary>
    public void Settle()
    {
        Boot.Frame();
        Boot.Frame();
        Boot.Frame();
    }

    public BootWorld Boot { get; } = new();
    public CurrencyAnalyticsDouble Analytics { get; } = new();
    public ReceiptsDouble Receipts { get; } = new();
    public Player Wallet { get; }
    public FoodInventoryMono Pantry { get; }
    public FoodShopMono Food { get; }
    public CurrencyShopMono Packs_ { get; }

    public void SetBalance(CurrencyType type, int value) => Wallet.playerCurrency[type] = value;

    public void Dispose()
    {
        _scope.Dispose();
        Boot.Dispose();
    }
}
