/*
 * Exercises buying with game currency, with real money and in the food shop, by calling the
 * controllers and the shop manager directly. Each test sets balances in a ShopWorld, makes the
 * purchase, then reads the wallet, the pantry, the popup state and the recorded analytics. Store
 * purchases take two steps: BuyProductID leaves one pending, and SandboxStore then confirms or
 * cancels it. Settle must run before anything that needs the store's answer.
 */
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Shop;

[Collection(ManagerRegistryCollection.Name)]
public sealed class ShopPurchaseTests : IDisposable
{
    private readonly ShopWorld _game = new();

    /// <summary>
    /// Settles the world before adding the controller, so the screen starts with the shop's
    /// managers ready.
    /// </summary>
    private ShopController FoodScreen()
    {
        _game.Settle();
        return new GameObject("FoodShopScreen").AddComponent<ShopController>();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the controller without a GameObject and fills in only the manager and the chosen
    /// pack, which is what FinalizePurchase is given to work with here.
    /// </summary>
    private CurrencyShopController CurrencyScreen(CurrencyPackageData pack) =>
        new() { currencyShop = _game.Packs_, storedCpd = pack };

    /// <summary>
    /// The wallet starts with 300 gold and the pack holds 2400, so a purchase ends at 300 + 2400 =
    /// 2700. The second case pays with its whole balance, which pins the rule that an equal balance
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(90, false, 90, 300)]
    [InlineData(100, true, 0, 2700)]
    public void A_gold_pack_priced_100_diamonds_is_refused_with_90_and_bought_with_exactly_100(int diamonds, bool bought, int diamondsAfter, int goldAfter)
    {
        _game.Settle();
        _game.SetBalance(CurrencyType.diamond, diamonds);
        var pack = _game.Packs_.RetrieveGoldPackages().Single();

        CurrencyScreen(pack).FinalizePurchase();

        Assert.Equal(diamondsAfter, _game.Wallet.RetrieveCurrency(CurrencyType.diamond));
        Assert.Equal(goldAfter, _game.Wallet.RetrieveCurrency(CurrencyType.gold));
        Assert.Equal(bought ? PurchPopupState.successfulPurchase : PurchPopupState.notEnoughCurrency, _game.Packs_.currentPurchState);
        if (!bought)
        {
            Assert.Equal(CurrencyType.diamond, _game.Packs_.notEnoughCurrency);
            Assert.Equal("diamond", _game.Packs_.itemBeingPurchased.itemName);
            Assert.Equal(2400, _game.Packs_.itemBeingPurchased.itemAmount);
            Assert.Empty(_game.Analytics.Events);
        }
        else
            Assert.Equal(["currencySpent", "currencyGained"], _game.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_confirmed_store_purchase_is_credited_once_its_receipt_passes_with_the_pack_id_as_resource_item()
    {
        _game.Settle();
        var pack = _game.Packs_.RetrieveDiamondPackages()[0];
        Assert.True(_game.Packs_.IsInitialized());

        _game.Packs_.BuyProductID(pack.googleProductId, pack);
        // Still the starting 20: asking the store to buy credits nothing by itself. The 80
        // diamonds arrive with the confirmation, making 100.
        Assert.Equal(20, _game.Wallet.RetrieveCurrency(CurrencyType.diamond));
        SandboxStore.Current!.ConfirmPurchase();

        Assert.Equal(100, _game.Wallet.RetrieveCurrency(CurrencyType.diamond));
        // The receipts double builds this text from its counter and the product id, so it shows
        // that one receipt was issued and that it was the one verified.
        Assert.Equal(["receipt-1-garnish.diamonds_pinch"], _game.Receipts.Verified);
        var resource = _game.Analytics.Resources.Single();
        // The resource item carries the pack's own id, without the garnish. prefix of the store's
        // product id. The text is compared exactly, including its two spaces.
        Assert.Equal((Player.SourceFlow, "diamond", 80f, "purchase", "Purchase  diamonds_pinch"), resource);
        // A purchase, not a plain event: only purchases reach the revenue services.
        Assert.DoesNotContain(_game.Analytics.Events, e => e.Name == CurrencyShopMono.PurchaseEvent);
        var purchase = Assert.Single(_game.Analytics.Purchases, e => e.Name == CurrencyShopMono.PurchaseEvent).Parameters;
        Assert.Equal("garnish.diamonds_pinch", purchase["type"]);
        Assert.Equal("USD", purchase["currencyCode"]);
        Assert.Equal(0.99f, purchase["price"]);
        Assert.Equal("tx-1", purchase["transactionId"]);
        Assert.Equal(1, _game.Analytics.Properties["purchaseCount"]);
        Assert.Equal(0.99f, _game.Analytics.MoneyProperties["purchaseAmount"]);
        Assert.Null(SandboxStore.Current.PendingPurchase);
    }

    /// <summary>
    /// Each case starts from a pending purchase of the first pack and breaks a different step, then
    /// all share the same checks: the balance stays at 20, no analytics are recorded and no popup
    /// state is set.
    /// </summary>
    [Theory]
    [InlineData("cancel")]
    [InlineData("no receipt")]
    [InlineData("receipt refused")]
    [InlineData("other product")]
    public void A_cancelled_refused_or_foreign_store_purchase_credits_nothing(string failure)
    {
        _game.Settle();
        var packs = _game.Packs_.RetrieveDiamondPackages();
        _game.Packs_.BuyProductID(packs[0].googleProductId, packs[0]);
        var store = SandboxStore.Current!;
        switch (failure)
        {
            case "cancel":
                store.CancelPurchase();
                break;
            case "no receipt":
                // Has to be set before ConfirmPurchase, since the double answers immediately and a
                // later change would come after the credit.
                _game.Receipts.IssueError = "declined";
                store.ConfirmPurchase();
                break;
            case "receipt refused":
                _game.Receipts.VerifyError = "the receipt's signature does not match";
                store.ConfirmPurchase();
                break;
            case "other product":
                // Hands the manager a product with a receipt, but for the second pack while the
                // first is pending. The mismatch alone must stop the credit.
                var other = store.WithID(packs[1].googleProductId)!;
                other.receipt = "receipt-of-another";
                _game.Packs_.ProcessPurchase(other);
                break;
        }

        Assert.Equal(20, _game.Wallet.RetrieveCurrency(CurrencyType.diamond));
        Assert.Empty(_game.Analytics.Events);
        Assert.Empty(_game.Analytics.Purchases);
        Assert.Empty(_game.Analytics.MoneyProperties);
        Assert.Equal(PurchPopupState.none, _game.Packs_.currentPurchState);
    }

    [Fact]
    public void A_real_money_price_shows_the_catalog_price_until_the_store_answers_then_the_store_price()
    {
        // One frame starts the game without giving the store time to answer, which is the state
        // the catalog price is meant for.
        _game.Boot.Frame();
        var pack = _game.Packs_.RetrieveDiamondPackages()[1];
        Assert.False(_game.Packs_.IsInitialized());
        Assert.Equal("$9.99", CurrencyItemController.PriceText(pack));

        _game.Settle();
        Assert.Equal(SandboxStore.Current!.WithID(pack.googleProductId)!.localizedPriceString, CurrencyItemController.PriceText(pack));
        // A price in game currency is a bare number, even after the store has answered.
        Assert.Equal("100", CurrencyItemController.PriceText(_game.Packs_.RetrieveGoldPackages()[0]));
    }

    /// <summary>
    /// Cultures may separate the amount and the sign with a no-break or narrow no-break space, and
    /// the invariant culture writes ¤ for the currency. Replacing these leaves number format and
    /// sign position as what is compared.
    /// </summary>
    [Theory]
    [InlineData("en", "$9.99")]
    [InlineData("fr", "9,99 $")]
    [InlineData("", "$9.99")]
    public void Store_prices_are_written_the_way_the_player_s_language_writes_money(string language, string expected) =>
        Assert.Equal(expected, SandboxStore.FormatPrice(9.99m, language).Replace('\u00A0', ' ').Replace('\u202F', ' ').Replace("¤", "$"));

    /// <summary>
    /// A pack costs 40 gold: 300 - 2 × 40 = 220, and 80 - 2 × 40 = 0, so the last pack may empty
    /// the wallet.
    /// </summary>
    [Theory]
    [InlineData(300, 10, 220)]
    [InlineData(80, 10, 0)]
    public void Buying_a_pack_of_5_twice_makes_10_in_the_pantry_and_the_shop_still_sells_packs_of_5(int gold, int owned, int goldLeft)
    {
        _game.SetBalance(CurrencyType.gold, gold);
        var controller = FoodScreen();
        var tomato = _game.Food.RetrieveShopItem("tomato")!;
        controller.OnPurchItemSelected(tomato);
        // Clears any tomatoes the pantry already holds, so the final stock comes from the two
        // purchases alone: 5 + 5 = 10.
        _game.Pantry.inventory.RemoveAll(line => line.ID == "tomato");

        controller.ProceedPurchase();
        controller.ProceedPurchase();

        Assert.Equal(owned, _game.Pantry.GetItemStock("tomato"));
        Assert.Equal(goldLeft, _game.Wallet.RetrieveCurrency(CurrencyType.gold));
        // Guards against the pantry stacking onto the catalog's own item, which would turn the
        // pack of 5 into a larger one for later buyers.
        Assert.Equal(5, _game.Food.RetrieveShopItem("tomato")!.quantity);
        // Counts purchases, not units: two packs give 2, not 10.
        Assert.Equal(2, _game.Analytics.Session["itemsPurchased"]);
    }

    [Fact]
    public void A_food_pack_the_player_cannot_afford_touches_neither_pantry_nor_wallet_and_reports_the_price_currency()
    {
        // One short of the sorbet's price of 7 diamonds.
        _game.SetBalance(CurrencyType.diamond, 6);
        var controller = FoodScreen();
        controller.OnPurchItemSelected(_game.Food.RetrieveShopItem("sorbet")!);

        controller.ProceedPurchase();

        // The stock reads -1 rather than 0 for an item with no pantry line, so this also shows
        // that no empty line was added.
        Assert.Equal(-1, _game.Pantry.GetItemStock("sorbet"));
        Assert.Equal(6, _game.Wallet.RetrieveCurrency(CurrencyType.diamond));
        Assert.Equal(PurchPopupState.notEnoughCurrency, _game.Packs_.currentPurchState);
        // For a refused food pack the reported amount is the price, 7, not the number of items in
        // the pack.
        Assert.Equal((CurrencyType.diamond, 7), (_game.Packs_.notEnoughCurrency, _game.Packs_.itemBeingPurchased.itemAmount));
    }
}
