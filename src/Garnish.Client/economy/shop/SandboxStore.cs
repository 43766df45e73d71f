using System.Globalization;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Economy.Shop;

/// <summary>
/// The game's own store for real-money packs, used in place of a platform store: it prices its products in
/// US dollars written for the player's language, asks the player to confirm each purchase in its own dialog
/// (a sandbox: nothing is charged), gets a signed receipt from the server and reports the purchase to its
/// listener, which has the server check the receipt before crediting.
/// </summary>
public sealed class SandboxStore
{
    /// <summary>The scene of the store's confirmation dialog.</summary>
    public const string DialogScene = "SandboxStoreDialog";
    public const string StoreCurrency = "USD";
    public const string UserCancelled = "UserCancelled";
    public const string ExistingPurchasePending = "ExistingPurchasePending";
    public const string PaymentDeclined = "PaymentDeclined";

    private readonly IStoreListener _listener;
    private readonly IPurchaseReceipts _receipts;
    private readonly World _world;
    private readonly List<StoreProduct> _products;

    private SandboxStore(IStoreListener listener, IPurchaseReceipts receipts, World world, List<StoreProduct> products)
    {
        _listener = listener;
        _receipts = receipts;
        _world = world;
        _products = products;
    }

    /// <summary>The store of the running game once it has started, else null.</summary>
    public static SandboxStore? Current { get; private set; }

    public IReadOnlyList<StoreProduct> all => _products;

    /// <summary>The product waiting in the dialog or for its receipt, or null.</summary>
    public StoreProduct? PendingPurchase { get; private set; }

    /// <summary>
    /// Starts the store with its products (id and dollar price). Like a platform store it answers later, on
    /// a following frame; products without an id fail the start.
    /// </summary>
    public static void Initialize(IStoreListener listener, IPurchaseReceipts receipts, World world, IReadOnlyList<(string Id, decimal Price)> products)
    {
        world.MainThread.Post(() =>
        {
            if (products.Count == 0 || products.Any(product => string.IsNullOrEmpty(product.Id)))
            {
                listener.OnInitializeFailed(products.Count == 0 ? "NoProductsAvailable" : "a product has no id");
                return;
            }
            var language = world.GetService<Localisation>()?.CurrentLanguageCode ?? "";
            var listed = products.Select(product => new StoreProduct(product.Id, product.Price, StoreCurrency, FormatPrice(product.Price, language))).ToList();
            Current = new SandboxStore(listener, receipts, world, listed);
            listener.OnInitialized(Current);
        });
    }

    /// <summary>A dollar price as the player's language writes money: "$4.99" in English, "4,99 $" in French.</summary>
    public static string FormatPrice(decimal price, string languageCode)
    {
        CultureInfo culture;
        try
        {
            culture = languageCode.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(languageCode);
        }
        catch (CultureNotFoundException)
        {
            culture = CultureInfo.InvariantCulture;
        }
        var format = (NumberFormatInfo)culture.NumberFormat.Clone();
        format.CurrencySymbol = "$";
        return price.ToString("C", format);
    }

    public StoreProduct? WithID(string id) => _products.FirstOrDefault(product => string.Equals(product.id, id, StringComparison.Ordinal));

    /// <summary>Opens the confirmation dialog for <paramref name="product"/>; one purchase at a time.</summary>
    public void InitiatePurchase(StoreProduct product)
    {
        if (PendingPurchase is not null)
        {
            _listener.OnPurchaseFailed(product, ExistingPurchasePending);
            return;
        }
        PendingPurchase = product;
        if (!_world.Scenes.HasBuilder(DialogScene))
            Log.Error($"[SandboxStore] no '{DialogScene}' scene to confirm '{product.id}' in");
        else if (_world.Scenes.GetScene(DialogScene) is null)
            _world.Scenes.LoadAsync(DialogScene);
    }

    /// <summary>The player confirmed in the dialog: the server issues the receipt, then the listener hears of the purchase.</summary>
    public void ConfirmPurchase()
    {
        if (PendingPurchase is not { } product)
            return;
        _receipts.Issue(product.id, product.localizedPrice, product.isoCurrencyCode, (error, receipt, transaction) =>
        {
            if (error.Length > 0 || receipt is null)
            {
                Log.Warning($"[SandboxStore] no receipt for '{product.id}': {error}");
                PendingPurchase = null;
                _listener.OnPurchaseFailed(product, PaymentDeclined);
                return;
            }
            product.receipt = receipt;
            product.transactionID = transaction;
            _listener.ProcessPurchase(product);
        });
    }

    /// <summary>The player closed the dialog without buying.</summary>
    public void CancelPurchase()
    {
        if (PendingPurchase is not { } product)
            return;
        PendingPurchase = null;
        _listener.OnPurchaseFailed(product, UserCancelled);
    }

    /// <summary>The listener is done with the purchase: the store forgets its receipt and takes the next one.</summary>
    public void ConfirmPendingPurchase(StoreProduct product)
    {
        product.receipt = null;
        product.transactionID = null;
        if (PendingPurchase == product)
            PendingPurchase = null;
    }

    /// <summary>Forgets the store of a finished run, so the next run starts its own.</summary>
    public static void Reset() => Current = null;
}
