/*
 * Keeps the basket buttons in step with the plate and runs the purchase popup. While enabled, it
 * listens to the inventory for the number of items to buy and to the plating table for step and
 * deconstruct changes; shouldBuy carries the last count's outcome between those handlers. Opening
 * the popup builds the tiles and totals, while buying works the list out anew, checks both
 * balances, debits them and hands the items to the inventory. The animations end in OpenCallback
 * and CloseCallback, and isAnimating blocks buying and closing until then.
 */
using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Submission;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Plating;

/// <summary>
/// The basket: the items on the plate that the player does not own, with their total in gold and diamonds,
/// bought all at once through the wallet. A shortfall opens the currency shop's not-enough popup and debits
/// nothing.
/// </summary>
public sealed class BasketController : Component, IAnimatorCallback
{
    public const string GoldSource = "BasketGoldPurchase";
    public const string DiamondSource = "BasketDiamondPurchase";
    public const string PurchaseSound = "purchase_confirm";
    public const string ItemsPurchasedSession = "itemsPurchased";

    public GameObject? basketBtn;
    public GameObject? secondBasketBtn;
    public Text? counter;
    public Text? secondCounter;
    public CameraHandler? camHandler;
    public Animator? anim;
    public bool isAnimating;
    public bool shouldBuy;
    public Func<Transform, FoodItemController>? m_foodItemTemplate;
    public Transform? m_foodListParent;
    public GameObject? basketGroup;
    public int goldTotal;
    public int diamondTotal;

    /// <summary>The total rows: element 0 gold, element 1 diamonds.</summary>
    public List<ItemController> itemPrices = new();

    public readonly List<FoodItemController> m_foodItems = new();

    private FoodInventoryMono? m_inventory;
    private Plating? m_plating;

    protected override void OnEnable()
    {
        if (!FoodInventoryMono.IsBeingDestroyed() && FoodInventoryMono.Manager is { } inventory)
        {
            m_inventory = inventory;
            inventory.OnBasketFilled += OnBasketFilled;
        }
        if (!Plating.IsBeingDestroyed() && Plating.Manager is { } plating)
        {
            m_plating = plating;
            plating.OnUpdatePlateSequence += OnUpdatePlateSequence;
            plating.OnDeconstructMode += OnDeconstructMode;
        }
    }

    /// <summary>
    /// Unsubscribes from the instances stored in OnEnable, so the handlers come off the same
    /// objects they were added to; a manager already being destroyed is left alone.
    /// </summary>
    protected override void OnDisable()
    {
        if (m_inventory is not null && !FoodInventoryMono.IsBeingDestroyed())
            m_inventory.OnBasketFilled -= OnBasketFilled;
        if (m_plating is not null && !Plating.IsBeingDestroyed())
        {
            m_plating.OnUpdatePlateSequence -= OnUpdatePlateSequence;
            m_plating.OnDeconstructMode -= OnDeconstructMode;
        }
        m_inventory = null;
        m_plating = null;
    }

    public void OnBasketFilled(int count)
    {
        shouldBuy = count > 0;
        basketBtn?.SetActive(shouldBuy);
        secondBasketBtn?.SetActive(shouldBuy);
        var text = count.ToString(CultureInfo.InvariantCulture);
        if (counter is not null)
            counter.Value = text;
        if (secondCounter is not null)
            secondCounter.Value = text;
    }

    public void OnUpdatePlateSequence(PlatingSequence newSequence)
    {
        // The second button needs both the Frame step and a filled basket, while the first ignores
        // the step here.
        secondBasketBtn?.SetActive(newSequence == PlatingSequence.Frame && shouldBuy);
        basketBtn?.SetActive(shouldBuy);
    }

    /// <summary>
    /// Hides the first button while deconstruct mode is on, and also at steps past Touches. With
    /// shouldBuy true at Touches, isActive true hides it and false brings it back. Without a
    /// plating table the step counts as None.
    /// </summary>
    public void OnDeconstructMode(bool isActive) =>
        basketBtn?.SetActive((m_plating?.CurrentSequence ?? PlatingSequence.None) <= PlatingSequence.Touches && shouldBuy && !isActive);

    /// <summary>The basket button: lists what must be bought, with the totals.</summary>
    public void OpenShop()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        camHandler?.SetCamLock(true);
        basketGroup?.SetActive(true);
        var records = ItemsToBuy();
        // Tiles left from an earlier opening go first, otherwise the list would show them beside
        // the new ones.
        ClearTiles();
        goldTotal = 0;
        diamondTotal = 0;
        foreach (var record in records)
        {
            if (m_foodItemTemplate is not null && m_foodListParent is not null)
            {
                var tile = m_foodItemTemplate(m_foodListParent);
                tile.Initialize(record);
                m_foodItems.Add(tile);
            }
            // Totals are added even when no tile could be made; a price in another currency type
            // counts toward neither.
            if (record.currency.type == CurrencyType.gold)
                goldTotal += record.currency.value;
            else if (record.currency.type == CurrencyType.diamond)
                diamondTotal += record.currency.value;
        }
        ShowTotal(0, CurrencyType.gold, goldTotal);
        ShowTotal(1, CurrencyType.diamond, diamondTotal);
        if (anim is null)
            return;
        // Set only when there is an animator, because OpenCallback is what clears it again.
        isAnimating = true;
        anim.Play(AnimatedPopup.OpenState);
    }

    /// <summary>
    /// Fills one total row, or does nothing when the list has no such row. A total of 0 hides its
    /// row, so a basket costing 300 gold and no diamonds shows the gold row alone.
    /// </summary>
    private void ShowTotal(int row, CurrencyType type, int total)
    {
        if (row >= itemPrices.Count)
            return;
        itemPrices[row].GameObject.SetActive(total > 0);
        if (total > 0)
            itemPrices[row].Initialize(UtilityRef.GetIconSprite(type), total.ToString(CultureInfo.InvariantCulture), 0);
    }

    public void CloseShop()
    {
        // A close during a running animation is ignored, so the opening has to finish first.
        if (isAnimating || anim is null)
            return;
        isAnimating = true;
        anim.Play(AnimatedPopup.CloseState);
    }

    public void OpenCallback() => isAnimating = false;

    /// <summary>
    /// Runs when the closing animation is over, so the tiles stay visible during it; it also
    /// releases the camera lock taken in OpenShop.
    /// </summary>
    public void CloseCallback()
    {
        isAnimating = false;
        camHandler?.SetCamLock(false);
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        basketGroup?.SetActive(false);
        ClearTiles();
    }

    /// <summary>The buy button: both totals are debited, or nothing when either is short.</summary>
    public void ProceedPurchase()
    {
        // After a purchase CloseShop raises this flag when there is an animator, so a second tap
        // during the closing does not buy again.
        if (isAnimating)
            return;
        ButtonFuncUtility.PlayButtonSound(PurchaseSound);
        // The list is fetched again instead of read from the tiles, so the amounts charged match
        // the records handed to the inventory below.
        var records = ItemsToBuy();
        var gold = records.Where(r => r.currency.type == CurrencyType.gold).Sum(r => r.currency.value);
        var diamonds = records.Where(r => r.currency.type == CurrencyType.diamond).Sum(r => r.currency.value);
        goldTotal = gold;
        diamondTotal = diamonds;
        if (Player.Manager is not { } wallet)
            return;
        // Both balances are checked before either is debited. With 500 gold and 2 diamonds against
        // a price of 300 gold and 5 diamonds, gold passes, diamonds fail and the wallet keeps
        // everything. A balance equal to the price is enough.
        if (wallet.RetrieveCurrency(CurrencyType.gold) < gold)
        {
            ReportShortfall(CurrencyType.gold, gold);
            return;
        }
        if (wallet.RetrieveCurrency(CurrencyType.diamond) < diamonds)
        {
            ReportShortfall(CurrencyType.diamond, diamonds);
            return;
        }
        wallet.UpdatePlayerCurrency(CurrencyType.gold, -gold, GoldSource, TransactionType.purchase);
        wallet.UpdatePlayerCurrency(CurrencyType.diamond, -diamonds, DiamondSource, TransactionType.purchase);
        m_inventory?.AddPurchasedItems(records);
        ManagerCollections.Instance?.Get<AnalyticsConditions>()?.IncrementSessionValues(ItemsPurchasedSession, records.Count);
        CloseShop();
    }

    // The items in use that the player lacks, as the shop sells them; ids the shop does not sell drop out.
    private List<FoodShopData> ItemsToBuy()
    {
        var ids = m_inventory?.GetItemsToBuy() ?? new List<string>();
        // With no shop available the result is an empty list, which makes both totals 0.
        return FoodShopMono.IsBeingDestroyed() ? new List<FoodShopData>() : FoodShopMono.Manager?.RetrieveShopItems(ids) ?? new List<FoodShopData>();
    }

    private static void ReportShortfall(CurrencyType type, int amount)
    {
        var missing = new PurchasedItem { itemImage = UtilityRef.GetLargeIconSprite(type), itemName = type.ToString(), isCurrency = true, itemAmount = amount };
        if (!CurrencyShopMono.IsBeingDestroyed())
            CurrencyShopMono.Manager?.NotEnoughCurrency(type, missing);
    }

    private void ClearTiles()
    {
        for (var i = m_foodItems.Count - 1; i >= 0; i--)
        {
            // Destroy takes effect only at the end of the frame, so the tile is switched off first
            // to leave the layout at once.
            m_foodItems[i].GameObject.SetActive(false);
            GameObject.Destroy(m_foodItems[i].GameObject);
        }
        m_foodItems.Clear();
    }
}
