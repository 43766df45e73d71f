using System.Collections;
using System.Globalization;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Economy.Shop;

/// <summary>
/// The currency packs: diamond packs sold for real money through the sandbox store, gold packs sold for
/// diamonds. Starts the store, credits a pack once the server has accepted its receipt, opens and closes the
/// currency shop and carries what the purchase popup shows.
/// </summary>
public sealed class CurrencyShopMono : SerializableMono<CurrencyShopMono, CurrencyPackageDatabase, CurrencyPackageData>, IStoreListener
{
    public const string CatalogName = "currency_packs";
    public const string PurchaseSourcePrefix = "Purchase: ";
    public const string DiamondPurchaseSource = "DiamondPurchase";
    public const string PurchaseEvent = "realPurchaseSuccess";

    private static SandboxStore? m_StoreController;

    /// <summary>True while the currency shop scene is open.</summary>
    public static bool islocked;

    /// <summary>The pack of the store purchase in progress, until the next one starts.</summary>
    public CurrencyPackageData? storedCpd;

    /// <summary>The analytics parameters of the last store purchase.</summary>
    public Dictionary<string, object> storedDict = new();

    public PurchPopupState currentPurchState = PurchPopupState.none;
    public PurchasedItem itemBeingPurchased = new();
    public CurrencyType notEnoughCurrency = CurrencyType.gold;

    public CurrencyShopMono() => m_databaseObject = CatalogName;

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        yield return Wait.Until(() => ManagerCollections.Instance is { PreInitIsDone: true });
        base.Start();
        if (m_StoreController is null)
            InitializePurchasing();
    }

    public bool IsInitialized() => m_StoreController is not null;

    /// <summary>The store of this run; null until it has answered.</summary>
    public static SandboxStore? StoreController => m_StoreController;

    public void InitializePurchasing()
    {
        Log.Info($"CurrencyShopMono - InitializePurchasing, initialised: {IsInitialized()}");
        if (IsInitialized())
            return;
        var products = new List<(string, decimal)>();
        foreach (var pack in RetrieveDiamondPackages())
        {
            Log.Info($"CurrencyShopMono - AddingProduct: {pack.googleProductId} Consumable");
            products.Add((pack.googleProductId, (decimal)Math.Round(pack.packagePrice, 2)));
        }
        SandboxStore.Initialize(this, World.GetService<IPurchaseReceipts>() ?? new ServerPurchaseReceipts(), World, products);
    }

    public void OnInitialized(SandboxStore controller)
    {
        m_StoreController = controller;
        World.GetService<IStoreSessionStart>()?.Initialize();
    }

    public void OnInitializeFailed(string error) => Log.Warning($"OnInitializeFailed InitializationFailureReason:{error}");

    /// <summary>Packs that give gold, in catalog order.</summary>
    public List<CurrencyPackageData> RetrieveGoldPackages() => m_copiedDatabase.Where(pack => pack.currency.type == CurrencyType.gold).ToList();

    /// <summary>Packs that give diamonds, in catalog order.</summary>
    public List<CurrencyPackageData> RetrieveDiamondPackages() => m_copiedDatabase.Where(pack => pack.currency.type == CurrencyType.diamond).ToList();

    public StoreProduct? RetrieveProductWithID(string id) => m_StoreController?.WithID(id);

    public StoreProduct? RetrieveProductWithStoreID(string id) => m_StoreController?.all.FirstOrDefault(product => product.id == id);

    /// <summary>The currency code of the store's first product, or empty before the store answered.</summary>
    public string RetrieveCurrencyCode() => m_StoreController?.all.FirstOrDefault()?.isoCurrencyCode ?? "";

    public void BuyProductID(string productId, CurrencyPackageData cpd)
    {
        storedCpd = null;
        if (m_StoreController is not { } store)
        {
            Log.Warning("BuyProductID FAIL. Not initialized.");
            return;
        }
        if (store.WithID(productId) is not { availableToPurchase: true } product)
        {
            Log.Warning("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        storedCpd = cpd;
        Log.Info(string.Format("Purchasing product asychronously: '{0}'", product.id));
        store.InitiatePurchase(product);
    }

    /// <summary>The store reports a confirmed purchase: the server checks its receipt, then the pack is credited once.</summary>
    public void ProcessPurchase(StoreProduct purchased)
    {
        var receipts = World.GetService<IPurchaseReceipts>() ?? new ServerPurchaseReceipts();
        receipts.Verify(purchased.receipt ?? "", error =>
        {
            if (error.Length == 0)
                PurchaseCompleted(purchased);
            else
                Log.Warning($"ProcessPurchase: FAIL. The receipt of '{purchased.id}' was refused: {error}");
            m_StoreController?.ConfirmPendingPurchase(purchased);
        });
    }

    /// <summary>Credits the remembered pack when the purchase is of its product; anything else is ignored.</summary>
    public void PurchaseCompleted(StoreProduct purchased)
    {
        if (storedCpd is not { } pack || !string.Equals(purchased.id, pack.googleProductId, StringComparison.Ordinal))
            return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'  Price: {1}", purchased.id, purchased.localizedPriceString));
        PurchasePackageSuccess(pack);
        storedDict = new Dictionary<string, object>
        {
            ["type"] = purchased.id,
            ["currencyCode"] = purchased.isoCurrencyCode,
            ["price"] = (float)purchased.localizedPrice,
            ["receiptId"] = purchased.receipt ?? "",
        };
        if (purchased.transactionID is { } transaction)
            storedDict["transactionId"] = transaction;
        var analytics = World.GetService<ICurrencyAnalytics>() is { IsShuttingDown: false } live ? live : null;
        analytics?.IncrementPropertyValues("purchaseCount", 1);
        analytics?.IncrementPropertyValues("purchaseAmount", (float)purchased.localizedPrice);
        if (!FirebaseMono.IsBeingDestroyed())
            FirebaseMono.Manager?.RunCloudSave();
        analytics?.LogPurchase(PurchaseEvent, storedDict);
    }

    public void OnPurchaseFailed(StoreProduct product, string failureReason) =>
        Log.Warning(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.id, failureReason));

    /// <summary>Credits the pack and reports it to the purchase popup.</summary>
    public void PurchasePackageSuccess(CurrencyPackageData cpd)
    {
        Player.Manager?.UpdatePlayerCurrency(cpd.currency.type, cpd.currency.value, PurchaseSourcePrefix + cpd.ID, TransactionType.purchase);
        SuccessfulPurchase(new PurchasedItem
        {
            itemImage = UtilityRef.GetCurrencyBundleAtlas() is { } atlas && atlas.HasSprite(cpd.UiRef) ? atlas.GetSprite(cpd.UiRef) : null,
            itemName = cpd.currency.type.ToString(),
            isCurrency = true,
            itemAmount = cpd.currency.value,
        });
    }

    public void OpenCurrencyShop(CurrencyType currType)
    {
        notEnoughCurrency = currType;
        OpenCurrencyShop();
    }

    public void OpenCurrencyShop()
    {
        if (islocked)
            return;
        islocked = true;
        if (SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { } scenes)
            return;
        scenes.OpenCurrencyShop();
        // A shop that cannot be shown is not open: a later ask tries again.
        if (scenes.LoadFailed(ScenesList.ShopCurrency))
            islocked = false;
    }

    public void CloseCurrencyShop()
    {
        if (!islocked)
            return;
        islocked = false;
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.TryToggleScene(ScenesList.ShopCurrency, false, false, false);
    }

    /// <summary>Opens the purchase popup on a shortage of <paramref name="currType"/>.</summary>
    public void NotEnoughCurrency(CurrencyType currType, PurchasedItem item)
    {
        itemBeingPurchased = item;
        notEnoughCurrency = currType;
        currentPurchState = PurchPopupState.notEnoughCurrency;
        TogglePopup();
    }

    /// <summary>Opens the purchase popup on a bought item or pack.</summary>
    public void SuccessfulPurchase(PurchasedItem item)
    {
        itemBeingPurchased = item;
        currentPurchState = PurchPopupState.successfulPurchase;
        TogglePopup();
    }

    public PurchasedItem AttempPurchaseItem() => itemBeingPurchased;

    private static void TogglePopup()
    {
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.TryToggleScene(ScenesList.PurchasePopup, false, false, false);
    }

    // A new run brings a new store.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_StoreController = null;
        islocked = false;
        SandboxStore.Reset();
    }
}
