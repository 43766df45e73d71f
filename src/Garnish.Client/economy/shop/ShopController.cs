/*
 * Runs the food shop screen: it builds tiles per food type on first request, filters and sorts
 * them, and buys the chosen pack. Choosing a tab sets currentType, starts a routine that adds that
 * type's tiles over several frames, and refreshes the shared tile list. FoodShopMono's selection
 * event stores the pack in storedFsd and opens the confirmation panel; ProceedPurchase then
 * charges the wallet for that stored pack. A pack must therefore be selected before a purchase can
 * go ahead.
 */
using System.Collections;
using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Economy.Shop;

/// <summary>
/// The food shop screen: the packs of one food type at a time (desserts show with mains), a confirmation
/// panel for the chosen pack, and the purchase itself.
/// </summary>
public sealed class ShopController : Component
{
    public const string PurchaseSource = "FoodShopPurchase";
    public const string PurchaseConfirmSound = "purchase_confirm";
    /// <summary>
    /// Tiles built before the routine gives up the frame, which spreads a long list over several
    /// frames.
    /// </summary>
    public const int TilesPerFrame = 10;

    /// <summary>Makes one item tile under the list container.</summary>
    public Func<Transform, FoodShopItemController>? m_foodItemTemplate;

    public Transform? m_foodListParent;
    public List<FoodShopItemController> m_foodItems = new();

    /// <summary>The confirmation panel and the tile inside it.</summary>
    public GameObject? purchasePopup;
    public FoodShopItemController? fsic;

    public FoodShopData? storedFsd;

    /// <summary>The type shown; none until the screen starts.</summary>
    public FoodItemType currentType = FoodItemType.none;

    /// <summary>
    /// Types whose tiles have been requested; each type is built once and afterwards only shown or
    /// hidden.
    /// </summary>
    private readonly HashSet<FoodItemType> m_instantiated = new();
    /// <summary>
    /// The manager instance subscribed to, kept so that OnDisable removes the handler from that
    /// same object.
    /// </summary>
    private FoodShopMono? m_subscribed;

    protected override void Start()
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayTrack(AudioMono.MainMenuTrack);
        // currentType starts as none, so this call passes the same-type check and builds the first
        // page.
        EnableItemsByType(FoodItemType.main);
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
        World.GetService<ITutorialEvents>()?.TriggerEvent("Tutorial_Shop");
    }

    protected override void OnEnable()
    {
        if (FoodShopMono.IsBeingDestroyed() || FoodShopMono.Manager is not { } shop)
            return;
        shop.OnPurchItemSelected += OnPurchItemSelected;
        m_subscribed = shop;
    }

    protected override void OnDisable()
    {
        if (FoodShopMono.IsBeingDestroyed() || m_subscribed is null)
            return;
        m_subscribed.OnPurchItemSelected -= OnPurchItemSelected;
        m_subscribed = null;
    }

    /// <summary>A tab button: the type by its name, none when it names no type.</summary>
    public void EnableItemsByType(string type)
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        // TryParse also accepts numbers, so "999" would parse to an undefined value; IsDefined
        // turns that into none.
        EnableItemsByType(Enum.TryParse<FoodItemType>(type, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) ? parsed : FoodItemType.none);
    }

    public void EnableItemsByType(FoodItemType fit)
    {
        if (fit == currentType)
            return;
        currentType = fit;
        // Add returns true only on the first request for a type, so returning to a tab starts no
        // second routine and makes no duplicate tiles.
        if (m_instantiated.Add(fit))
            StartRoutine(InstantiateAsNeeded(fit));
        // Tiles that already exist switch at once, without waiting for the routine.
        ShowCurrentType();
    }

    /// <summary>True for a tile shown under <paramref name="fit"/>: desserts also show with mains.</summary>
    public static bool ShowsUnder(FoodItemType tileType, FoodItemType fit) => tileType == fit || (fit == FoodItemType.main && tileType == FoodItemType.dessert);

    /// <summary>
    /// Filters by currentType rather than by the type being loaded, so tiles that arrive after the
    /// player has changed tabs stay hidden unless they belong there.
    /// </summary>
    private void ShowCurrentType()
    {
        foreach (var tile in m_foodItems)
            tile.GameObject.SetActive(ShowsUnder(tile.FoodType, currentType));
        // Largest packs first; a stable sort keeps catalog order among equals.
        var ordered = m_foodItems.OrderByDescending(tile => tile.Quantity).ToList();
        // Sibling order sets the order on screen: quantities 5, 20, 5 become 20, 5, 5, with the
        // two fives in their earlier order.
        for (var i = 0; i < ordered.Count; i++)
            ordered[i].Transform.SetSiblingIndex(i);
        // Replaces the list object; InstantiateAsNeeded adds through the field, so its later tiles
        // land in the new list.
        m_foodItems = ordered;
    }

    /// <summary>
    /// Builds the tiles of one type in batches. With 25 records it refreshes and yields after 10
    /// and 20, and the closing refresh covers the last 5.
    /// </summary>
    public IEnumerator InstantiateAsNeeded(FoodItemType fit)
    {
        UiDisabler.EnableUi(UiDisabler.LoadingGroup, false);
        var records = FoodShopMono.IsBeingDestroyed() ? new List<FoodShopData>() : FoodShopMono.Manager?.RetrieveShopItemOfType(fit) ?? new List<FoodShopData>();
        for (var i = 0; i < records.Count; i++)
        {
            if (m_foodItemTemplate is null || m_foodListParent is null)
            {
                Log.Error("[ShopController] no tile template or list container");
                // Leaves the loop rather than the routine, so the loading group disabled above is
                // still enabled again at the end.
                break;
            }
            var tile = m_foodItemTemplate(m_foodListParent);
            tile.Initialize(records[i]);
            m_foodItems.Add(tile);
            if ((i + 1) % TilesPerFrame == 0)
            {
                ShowCurrentType();
                yield return Wait.EndOfFrame;
            }
        }
        ShowCurrentType();
        UiDisabler.EnableUi(UiDisabler.LoadingGroup, true);
    }

    public void OnPurchItemSelected(FoodShopData fsd)
    {
        // ProceedPurchase reads this field, not the tile in the panel, so it must be set before
        // the panel can be confirmed.
        storedFsd = fsd;
        fsic?.Initialize(fsd);
        OpenPurchaseConfirm();
    }

    public void OpenPurchaseConfirm()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        purchasePopup?.SetActive(true);
    }

    public void ClosePurchaseConfirm()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        purchasePopup?.SetActive(false);
    }

    /// <summary>The confirm button: pays the price, adds the pack to the pantry and reports it, or reports the shortage.</summary>
    public void ProceedPurchase()
    {
        ButtonFuncUtility.PlayButtonSound(PurchaseConfirmSound);
        if (storedFsd is not { } pack || Player.Manager is not { } wallet)
            return;
        var shop = CurrencyShopMono.IsBeingDestroyed() ? null : CurrencyShopMono.Manager;
        // The price goes in negated as a change to the balance; the result decides between handing
        // over the pack and reporting a shortage.
        if (wallet.UpdatePlayerCurrency(pack.currency.type, -pack.currency.value, PurchaseSource, TransactionType.purchase))
        {
            // The pantry gets a new FoodShopData built from the pack, not the shop's own record.
            if (!FoodInventoryMono.IsBeingDestroyed())
                FoodInventoryMono.Manager?.AddPurchasedItems(new FoodShopData(pack));
            World.GetService<ICurrencyAnalytics>()?.IncrementSessionValues("itemsPurchased", 1);
            purchasePopup?.SetActive(false);
            shop?.SuccessfulPurchase(new PurchasedItem
            {
                itemImage = UtilityRef.GetIconAtlas() is { } atlas && atlas.HasSprite(pack.UiRef) ? atlas.GetSprite(pack.UiRef) : null,
                itemName = pack.ID,
                isCurrency = false,
                useBlackBG = pack.foodItemType == FoodItemType.fx,
                itemAmount = pack.quantity,
            });
            return;
        }
        // The shortage report carries the full price, not the missing part: a pack costing 50
        // reports 50 even if the player holds 30. The panel is left open.
        shop?.NotEnoughCurrency(pack.currency.type, new PurchasedItem
        {
            itemImage = UtilityRef.GetLargeIconSprite(pack.currency.type),
            itemName = pack.currency.type.ToString(),
            isCurrency = true,
            itemAmount = pack.currency.value,
        });
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ShopController] {0} costs {1} {2}: not enough", pack.ID, pack.currency.value, pack.currency.type));
    }
}
