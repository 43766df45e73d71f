/*
 * Plays the currency shop through taps and the back key in a fully booted shell. The constructor
 * adds the shop manager to the boot scene, supplies a receipts double, completes start-up and
 * waits for the store, so each test begins with a usable shop. OpenShop then brings up one
 * currency's packs, and the tests follow the popups and scenes from there.
 */
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Shell;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;

namespace Garnish.Client.Tests.Shop;

/// <summary>The currency shop's own screens with the built content: the way from a shortage to the shop that cures it, and the back key.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class CurrencyShopFlowTests : IDisposable
{
    private readonly VersionServerDouble _server = new();
    private readonly ShellGame _shell;

    public CurrencyShopFlowTests()
    {
        _shell = new ShellGame(_server, () => new GameObject(nameof(CurrencyShopMono)).AddComponent<CurrencyShopMono>());
        _shell.World.SetService<IPurchaseReceipts>(new ReceiptsDouble());
        _shell.FinishStartUp();
        // Start-up can finish before the store has answered, so the store gets a wait of its own.
        _shell.Game.WaitUntil(() => CurrencyShopMono.Manager?.IsInitialized() == true, 120, "the store");
    }

    public void Dispose()
    {
        _shell.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each use, because a controller kept in a field could belong to a shop
    /// that has since been replaced.
    /// </summary>
    private CurrencyShopController? Shop => _shell.World.FindObjectOfType<CurrencyShopController>();

    private void OpenShop(CurrencyType currency)
    {
        using (_shell.World.MakeCurrent())
            CurrencyShopMono.Manager!.OpenCurrencyShop(currency);
        _shell.WaitUntilLoaded(ScenesList.ShopCurrency);
        // A loaded scene does not yet prove that its tiles exist, and the tests tap PackTile
        // straight afterwards.
        _shell.Game.WaitUntil(() => _shell.World.Find("PackTile") is not null, 120, "the pack tiles");
        _shell.Seconds(1);
    }

    [Fact]
    public void Ok_on_too_few_diamonds_for_a_gold_pack_opens_the_diamond_shop_in_place_of_the_gold_shop()
    {
        var wallet = Player.Manager!;
        // With no diamonds at all, a pack priced in diamonds is sure to run into the shortage. The
        // gold balance is kept to show at the end that nothing was credited.
        wallet.playerCurrency[CurrencyType.diamond] = 0;
        var gold = wallet.RetrieveCurrency(CurrencyType.gold);
        OpenShop(CurrencyType.gold);
        _shell.Game.Tap("PackTile");
        _shell.Seconds(0.5f);
        _shell.Game.Tap("ConfirmBuyButton");
        _shell.WaitUntilLoaded(ScenesList.PurchasePopup);
        _shell.Seconds(1);

        _shell.Game.Tap("ShortageConfirmButton");
        _shell.Game.WaitUntil(() => !_shell.IsLoaded(ScenesList.PurchasePopup), 120, "the shortage popup to close");
        // The gold and diamond shops share one scene name, so only the packs tell them apart. The
        // count check is needed because All is true for an empty list, which would end the wait
        // before any diamond pack is there.
        _shell.Game.WaitUntil(() => Shop is { cpds.Count: > 0 } shop && shop.cpds.All(pack => pack.currency.type == CurrencyType.diamond), 120, "the diamond shop");
        _shell.Seconds(1);

        Assert.True(_shell.IsLoaded(ScenesList.ShopCurrency));
        // Single fails on two matches as well as on none, so a diamond shop stacked on top of the
        // gold one would be caught.
        Assert.Single(_shell.World.Scenes.LoadedScenes, scene => scene.Name == nameof(ScenesList.ShopCurrency));
        Assert.Equal(_shell.World.GetService<Localisation>()!.Translate("PURCHASE_TYPE_DIAMOND"), Shop!.shopName!.Value);
        Assert.NotNull(_shell.World.Find("PackTile"));
        Assert.True(CurrencyShopMono.islocked);
        Assert.Equal(gold, wallet.RetrieveCurrency(CurrencyType.gold));
    }

    [Fact]
    public void Back_closes_the_confirmation_then_the_shop_and_never_asks_to_quit()
    {
        OpenShop(CurrencyType.gold);
        _shell.Game.Tap("PackTile");
        _shell.Seconds(0.5f);
        Assert.True(_shell.World.Find("ConfirmPopup")!.ActiveSelf);

        _shell.Game.Back();
        _shell.Seconds(0.5f);
        // The dismissed popup still exists but is inactive, so the lookup has to include inactive
        // objects or it would return null.
        Assert.False(_shell.World.Find("ConfirmPopup", includeInactive: true)!.ActiveSelf);
        Assert.True(_shell.IsLoaded(ScenesList.ShopCurrency));

        _shell.Game.Back();
        _shell.Game.WaitUntil(() => !_shell.IsLoaded(ScenesList.ShopCurrency), 120, "the shop to close");
        // Gives an exit prompt a second to appear, so that its absence below means something.
        _shell.Seconds(1);
        Assert.False(_shell.IsLoaded(ScenesList.Exit));
        Assert.False(CurrencyShopMono.islocked);

        // The shop opens again afterwards.
        OpenShop(CurrencyType.diamond);
        Assert.True(_shell.IsLoaded(ScenesList.ShopCurrency));
    }
}
