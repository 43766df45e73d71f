/*
 * Checks the player's wallet: starting balances, accepted and refused changes, what is reported to
 * analytics, and saving. Each test builds its own WalletWorld, which supplies the default catalog,
 * the storage and the analytics double, and NewPlayer registers a wallet in it. An accepted change
 * goes through UpdatePlayerCurrency, which alters the balance, notifies listeners, saves and, for
 * most changes tested here, sends events. A refused one returns false and leaves the balance as it
 * was.
 */
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Economy;

[Collection(ManagerRegistryCollection.Name)]
public class WalletTests
{
    [Fact]
    public void A_new_wallet_takes_the_catalog_balances_in_order_and_a_missing_ticket_line_starts_at_0()
    {
        using var game = new WalletWorld();
        var player = game.NewPlayer();

        Assert.Equal([CurrencyType.gold, CurrencyType.diamond, CurrencyType.ticket, CurrencyType.exp], player.playerCurrency.Keys);
        // Gold 300 and diamond 20 come from the catalog, while ticket and exp have no line there
        // and start at 0. The catalog's item lines are not balances and add no key.
        Assert.Equal([300, 20, 0, 0], player.playerCurrency.Values);
        // Not saved until the first change.
        Assert.False(game.Storage.DoesFileExist(SaveNames.Currency, ".dat"));
    }

    [Fact]
    public void Without_a_core_bundle_every_balance_starts_at_0()
    {
        // With null no bundle is written, so the wallet finds no catalog and logs a warning
        // instead of failing.
        using var game = new WalletWorld(defaultInventory: null);
        var player = game.NewPlayer();

        Assert.Equal([0, 0, 0, 0], player.playerCurrency.Values);
        Assert.True(Log.Contains(LogLevel.Warning, "[Player] no core bundle"));
    }

    /// <summary>
    /// From 300 gold, spending 300 leaves 0 and is allowed; spending 301 would leave -1. The
    /// refusal must come before any side effect, so the checks cover the save file, the event, the
    /// listener and the counter as well as the balance.
    /// </summary>
    [Theory]
    [InlineData(-300, true, 0)]
    [InlineData(-301, false, 300)]
    public void A_spend_of_the_whole_balance_succeeds_and_one_more_is_refused_without_trace(int value, bool accepted, int balance)
    {
        using var game = new WalletWorld();
        var player = game.NewPlayer();
        var told = new List<Currency>();
        player.OnUpdateCurrency += told.Add;

        Assert.Equal(accepted, player.UpdatePlayerCurrency(CurrencyType.gold, value, "FoodShopPurchase", TransactionType.purchase));

        Assert.Equal(balance, player.RetrieveCurrency(CurrencyType.gold));
        Assert.Equal(accepted, game.Storage.DoesFileExist(SaveNames.Currency, ".dat"));
        Assert.Equal(accepted ? 1 : 0, game.Analytics.Events.Count);
        Assert.Equal(accepted ? 1 : 0, told.Count);
        // The spend is counted as a positive amount: a change of -300 adds 300 to the lifetime
        // counter.
        Assert.Equal(accepted ? new Dictionary<string, int> { ["lifetimeGoldSpend"] = 300 } : new Dictionary<string, int>(), game.Analytics.Properties);
    }

    [Fact]
    public void A_spend_sends_the_event_with_its_parameters_in_order_and_a_sink_resource_event()
    {
        using var game = new WalletWorld();
        var player = game.NewPlayer();

        player.UpdatePlayerCurrency(CurrencyType.diamond, -15, "ChallengeEntryCost", TransactionType.entry);

        var (name, parameters) = Assert.Single(game.Analytics.Events);
        Assert.Equal("currencySpent", name);
        Assert.Equal(["currencyType", "amount", "exchangedFor", "balance", "lifetimeGained", "lifetimeSpent", "pspA"], parameters.Keys);
        // The balance is the one after the spend, 20 - 15 = 5. The lifetimeSpent of 15 already
        // includes this spend, so the counter has to be raised before the event is built. The 20
        // starting diamonds do not count as gained.
        Assert.Equal(["diamond", 15, "ChallengeEntryCost", 5, 0, 15, "sessions=1;"], parameters.Values);
        Assert.Equal((Player.SinkFlow, "diamond", 15f, "entry", "ChallengeEntryCost"), Assert.Single(game.Analytics.Resources));
        Assert.Equal(15, game.Analytics.Session["diamondsSpent"]);
    }

    [Fact]
    public void Gains_add_to_the_lifetime_and_session_counters_and_report_the_lifetime_total()
    {
        using var game = new WalletWorld();
        var player = game.NewPlayer();

        player.UpdatePlayerCurrency(CurrencyType.ticket, 2, "DailyLogin", TransactionType.reward);
        player.UpdatePlayerCurrency(CurrencyType.ticket, 3, "SubmitReward", TransactionType.reward);

        Assert.Equal(5, game.Analytics.Properties["lifetimeTickets"]);
        Assert.Equal(5, game.Analytics.Session["ticketsGained"]);
        var last = game.Analytics.Events[^1];
        Assert.Equal("currencyGained", last.Name);
        // 2 + 3 = 5: the second event carries the running total, not its own amount of 3.
        Assert.Equal(5, last.Parameters["lifetimeGained"]);
        Assert.Equal(0, last.Parameters["lifetimeSpent"]);
        Assert.Equal(Player.SourceFlow, game.Analytics.Resources[^1].Flow);
    }

    [Fact]
    public void A_store_pack_credit_names_the_pack_with_the_colon_turned_into_a_space()
    {
        using var game = new WalletWorld();
        var player = game.NewPlayer();

        player.UpdatePlayerCurrency(CurrencyType.diamond, 100, "Purchase: diamonds_small", TransactionType.purchase);

        // The colon becomes a space and the space after it stays, which is why two spaces are
        // expected.
        Assert.Equal("Purchase  diamonds_small", Assert.Single(game.Analytics.Resources).ItemId);
        Assert.Equal("purchase", game.Analytics.Resources[0].ItemType);
    }

    /// <summary>
    /// Two different reasons for silence: the gold row changes nothing (300 + 0), while the exp row
    /// really goes from 0 to 40 but is a type that is not reported. Listeners and the save file
    /// still get the balance in both.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.gold, 0)]
    [InlineData(CurrencyType.exp, 40)]
    public void A_change_of_0_or_of_experience_sends_no_event_but_still_notifies_and_saves(CurrencyType type, int value)
    {
        using var game = new WalletWorld();
        var player = game.NewPlayer();
        var told = new List<Currency>();
        player.OnUpdateCurrency += told.Add;

        Assert.True(player.UpdatePlayerCurrency(type, value, "SubmitReward", TransactionType.reward));

        Assert.Empty(game.Analytics.Events);
        Assert.Empty(game.Analytics.Resources);
        Assert.Empty(game.Analytics.Properties);
        var update = Assert.Single(told);
        Assert.Equal((type, player.RetrieveCurrency(type)), (update.type, update.value));
        Assert.Equal(player.RetrieveCurrency(type), game.Storage.LoadPlayerCurrency()![type]);
    }

    [Fact]
    public void A_type_the_wallet_does_not_hold_is_refused_with_an_error()
    {
        using var game = new WalletWorld();
        var player = game.NewPlayer();

        // Money is not among the four types the wallet holds. The change is refused and may not
        // add a key for it, and reading another type that is not held gives 0 instead of throwing.
        Assert.False(player.UpdatePlayerCurrency(CurrencyType.money, 5, "WalletTestMoney", TransactionType.purchase));
        Assert.Equal(0, player.RetrieveCurrency(CurrencyType.item));

        Assert.True(Log.Contains(LogLevel.Error, "WalletTestMoney changes nothing"));
        Assert.DoesNotContain(CurrencyType.money, player.playerCurrency.Keys);
    }

    [Fact]
    public void Without_analytics_the_wallet_still_changes_and_saves()
    {
        using var game = new WalletWorld();
        // The analytics double is still registered, but while it says it is shutting down the
        // wallet must not send to it. The balance still goes from 300 to 350 and is saved.
        game.Analytics.IsShuttingDown = true;
        var player = game.NewPlayer();

        Assert.True(player.UpdatePlayerCurrency(CurrencyType.gold, 50, "JudgingReward", TransactionType.reward));

        Assert.Empty(game.Analytics.Events);
        Assert.Empty(game.Analytics.Properties);
        Assert.Equal(350, game.Storage.LoadPlayerCurrency()![CurrencyType.gold]);
    }

    [Fact]
    public void A_saved_wallet_is_loaded_as_saved_and_a_refresh_announces_every_balance()
    {
        using var game = new WalletWorld();
        // This change writes the save that the second wallet loads.
        game.NewPlayer().UpdatePlayerCurrency(CurrencyType.gold, -100, "FoodShopPurchase", TransactionType.purchase);

        var reloaded = new Player();
        var told = new List<(CurrencyType, int)>();
        // The handler is added before the refresh so that it hears the announcements. Gold arrives
        // as 300 - 100 = 200, which shows that the saved balance is used and not the catalog's
        // 300.
        reloaded.OnUpdateCurrency += currency => told.Add((currency.type, currency.value));
        reloaded.RefreshPlayerData();

        Assert.Equal([(CurrencyType.gold, 200), (CurrencyType.diamond, 20), (CurrencyType.ticket, 0), (CurrencyType.exp, 0)], told);
    }
}
