using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Bundles;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Economy;

/// <summary>A booted registry whose core bundle holds a small default inventory, with the wallet's analytics double.</summary>
internal sealed class WalletWorld : IDisposable
{
    // No ticket line: a new wallet must start with 0 tickets.
    public const string DefaultInventory = """
        [
          { "currencyType": "gold", "quantity": 300 },
          { "currencyType": "diamond", "quantity": 20 },
          { "currencyType": "item", "id": "tomato", "type": "mains", "quantity": 2 },
          { "currencyType": "item", "id": "basil", "type": "toppings", "quantity": 1 }
        ]
        """;

    private readonly WorldScope _scope;

    public WalletWorld(string? defaultInventory = DefaultInventory)
    {
        if (defaultInventory is not null)
            TestBundle.Write(Path.Combine(Boot.BundleFolder, ManagerCollections.CoreBundleName),
                (Player.DefaultInventoryName, BundleEntryKind.Catalog, defaultInventory));
        Boot.World.SetService<ICurrencyAnalytics>(Analytics);
        _scope = Boot.World.MakeCurrent();
    }

    public BootWorld Boot { get; } = new();
    public CurrencyAnalyticsDouble Analytics { get; } = new();
    public DataStorage Storage => Boot.Registry.Get<DataStorage>()!;

    /// <summary>A wallet made the way the registry makes it, and registered.</summary>
    public Player NewPlayer()
    {
        var player = new Player();
        Boot.Registry.RegisterManager(player);
        return player;
    }

    public void Dispose()
    {
        _scope.Dispose();
        Boot.Dispose();
    }
}
