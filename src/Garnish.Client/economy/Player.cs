using System.Globalization;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Economy;

/// <summary>
/// The wallet: the balances of every currency and of experience. Every change goes through
/// <see cref="UpdatePlayerCurrency"/>, which refuses overdrafts, keeps the analytics counters, sends the
/// currency events, tells the balance widgets and saves.
/// </summary>
public sealed class Player : Singleton<Player>, IPlayerDataReloader
{
    /// <summary>The default-inventory catalog whose currency list gives a new wallet's balances.</summary>
    public const string DefaultInventoryName = "DefaultInventory";

    public const int SourceFlow = 1;
    public const int SinkFlow = 2;

    /// <summary>The balances; a new wallet holds gold, diamond, ticket and exp, in that order.</summary>
    public Dictionary<CurrencyType, int> playerCurrency = new();

    /// <summary>The default-inventory catalog, loaded only to make a new wallet.</summary>
    public FoodInventoryDatabase? m_database;

    /// <summary>The analytics counters, taken at the first balance change and kept.</summary>
    public ICurrencyAnalytics? anaConMgr;

    /// <summary>Told (type, new balance) after each change and on every reload.</summary>
    public Action<Currency>? OnUpdateCurrency;

    public Player() => RefreshPlayerData();

    public PlayerDataHolder Holder => PlayerDataHolder.Player;

    public void ReloadPlayerData() => RefreshPlayerData();

    /// <summary>Reloads the wallet from the save store (after a cloud load) and announces every balance again.</summary>
    public void RefreshPlayerData()
    {
        playerCurrency = DataStorage.Manager?.LoadPlayerCurrency() ?? SetDefaultValuesOrEmpty();
        if (OnUpdateCurrency is null)
            return;
        foreach (var (type, amount) in playerCurrency.ToList())
            OnUpdateCurrency?.Invoke(new Currency(type, amount));
    }

    /// <summary>
    /// A new wallet when none is saved: the saved one if it appeared meanwhile, else the catalog's starting
    /// balances. It is saved by the first change.
    /// </summary>
    public void SetDefaultValues() => playerCurrency = SetDefaultValuesOrEmpty();

    private Dictionary<CurrencyType, int> SetDefaultValuesOrEmpty()
    {
        if (DataStorage.Manager?.LoadPlayerCurrency() is { } saved)
            return saved;
        LoadBundle();
        var wallet = new Dictionary<CurrencyType, int>();
        foreach (var type in new[] { CurrencyType.gold, CurrencyType.diamond, CurrencyType.ticket, CurrencyType.exp })
            wallet.Add(type, GetDefaultCurrency(type).value);
        return wallet;
    }

    /// <summary>Loads the default-inventory catalog from the core bundle, then closes the bundle.</summary>
    public void LoadBundle()
    {
        var bundle = ManagerCollections.Instance?.CoreBundle;
        if (bundle is null)
        {
            Log.Warning("[Player] no core bundle: the new wallet starts empty of every currency");
            return;
        }
        m_database = AbstractDatabase.LoadFrom<FoodInventoryDatabase>(bundle, DefaultInventoryName);
        if (m_database is null)
            Log.Error($"[Player] [{DefaultInventoryName}] was not loaded: the new wallet starts empty of every currency");
        bundle.Dispose();
    }

    /// <summary>The catalog's first starting amount of that type, else 0.</summary>
    public Currency GetDefaultCurrency(CurrencyType currType) =>
        m_database?.defaultCurrency.FirstOrDefault(currency => currency.type == currType) ?? new Currency(currType, 0);

    /// <summary>The balance of that type; a type the wallet does not hold logs an error and reads 0.</summary>
    public int RetrieveCurrency(CurrencyType currType)
    {
        if (playerCurrency.TryGetValue(currType, out var balance))
            return balance;
        Log.Error($"[Player] the wallet holds no {currType} balance");
        return 0;
    }

    /// <summary>
    /// Adds the signed <paramref name="value"/> to the balance. Returns false, changing nothing, when the
    /// balance would go below 0 or the wallet holds no such balance.
    /// </summary>
    public bool UpdatePlayerCurrency(CurrencyType currType, int value, string source, TransactionType transac)
    {
        if (!playerCurrency.TryGetValue(currType, out var before))
        {
            Log.Error($"[Player] the wallet holds no {currType} balance; {source} changes nothing");
            return false;
        }
        var balance = before + value;
        if (balance < 0)
            return false;
        anaConMgr ??= World.Current?.GetService<ICurrencyAnalytics>();
        var analytics = anaConMgr is { IsShuttingDown: false } live ? live : null;
        var lifetimeGained = 0;
        var lifetimeSpent = 0;
        if (analytics is not null && CounterNames(currType) is { } counters)
        {
            if (balance > before)
            {
                analytics.IncrementPropertyValues(counters.Gained, value);
                analytics.IncrementSessionValues(counters.SessionGained, value);
                lifetimeGained = AsInt(analytics.RetrievePropertyValues(counters.Gained));
            }
            else if (balance < before)
            {
                analytics.IncrementPropertyValues(counters.Spent, Math.Abs(value));
                analytics.IncrementSessionValues(counters.SessionSpent, Math.Abs(value));
                lifetimeSpent = AsInt(analytics.RetrievePropertyValues(counters.Spent));
            }
        }
        playerCurrency[currType] = balance;
        if (currType <= CurrencyType.ticket && value != 0 && analytics is not null)
            SendCurrencyEvent(analytics, currType, value, source, transac, balance, lifetimeGained, lifetimeSpent);
        OnUpdateCurrency?.Invoke(new Currency(currType, balance));
        SaveCurrency();
        return true;
    }

    /// <summary>Writes the whole wallet through the save store under "currency".</summary>
    public void SaveCurrency() => DataStorage.Manager?.SavePlayerCurrency(playerCurrency);

    private static void SendCurrencyEvent(ICurrencyAnalytics analytics, CurrencyType currType, int value, string source,
        TransactionType transac, int balance, int lifetimeGained, int lifetimeSpent)
    {
        var parameters = new Dictionary<string, object>
        {
            ["currencyType"] = currType.ToString(),
            ["amount"] = Math.Abs(value),
            ["exchangedFor"] = source,
            ["balance"] = balance,
            ["lifetimeGained"] = lifetimeGained,
            ["lifetimeSpent"] = lifetimeSpent,
        };
        analytics.PlayerSegDelimited(ref parameters);
        var gained = value >= 1;
        analytics.LogEvent(gained ? "currencyGained" : "currencySpent", parameters);
        analytics.LogResourceEvent(gained ? SourceFlow : SinkFlow, currType.ToString(), Math.Abs(value), transac.ToString(), source.Replace(':', ' '));
    }

    // Lifetime gained, session gained, lifetime spent, session spent; experience keeps no counters.
    private static (string Gained, string SessionGained, string Spent, string SessionSpent)? CounterNames(CurrencyType type) => type switch
    {
        CurrencyType.gold => ("lifetimeGold", "goldGained", "lifetimeGoldSpend", "goldSpent"),
        CurrencyType.diamond => ("lifetimeDiamonds", "diamondsGained", "lifetimeDiamondSpend", "diamondsSpent"),
        CurrencyType.ticket => ("lifetimeTickets", "ticketsGained", "lifetimeTicketSpend", "ticketsSpent"),
        _ => null,
    };

    private static int AsInt(object? value) => value switch
    {
        int number => number,
        null => 0,
        _ => int.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0,
    };
}
