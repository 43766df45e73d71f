using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Progression;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Plating;

/// <summary>
/// A tile of the food picker: the item's picture and name, how many the pantry still has free, a lock with
/// the level that unlocks it, and the shop price of an item that would go into the basket. A tap puts the
/// item on the selected pin.
/// </summary>
public class FoodItemController : ItemController
{
    /// <summary>The object name every picker tile of an item carries, for "FoodItem_" + its id.</summary>
    public const string NamePrefix = "FoodItem_";

    public ItemData? m_itemData;
    public GameObject? counterContainer;
    public GameObject? basketContainer;
    public GameObject? levelLock;
    public Text? levelLockText;
    public Text? costText;
    public Image? costIcon;
    public Image? itemBG;

    /// <summary>The lock text whose "VAL" parameter is the unlock level.</summary>
    public Text? locParam;

    public GameObject? purchaseGroup;
    public FoodItemData? foodData;
    public FoodItemType foodType;

    private bool m_hasPrice;
    private bool m_subscribed;

    /// <summary>−1 for an item the player holds but has not unlocked yet; otherwise the free stock.</summary>
    public int Quantity
    {
        get
        {
            var stock = GetItemStock();
            return stock > 0 && !HasUnlocked() ? -1 : stock;
        }
    }

    public int LevelReq => foodData?.LevelLock ?? 0;

    public int GetItemStock() => FoodInventoryMono.IsBeingDestroyed() || foodData is null ? -1 : FoodInventoryMono.Manager?.GetItemStock(foodData.ID) ?? -1;

    public bool HasUnlocked() => PlayerLevel() >= LevelReq;

    /// <summary>The player's level now; 0 without a profile manager.</summary>
    public static int PlayerLevel() =>
        ProfileMono.IsBeingDestroyed() ? 0 : (ManagerCollections.Instance?.Get<ProfileMono>() ?? World.Current?.FindObjectOfType<ProfileMono>())?.GetCurrLevel() ?? 0;

    public virtual void Initialize(FoodItemData item)
    {
        foodData = item;
        m_itemData = item;
        GameObject.Name = NamePrefix + item.ID;
        if (item.FoodItemType == FoodItemType.fx)
        {
            if (m_foodText is not null)
                m_foodText.Color = Color32.White;
            if (itemBG is not null)
                itemBG.Color = Color32.Black;
        }
        if (m_foodImage is not null)
            m_foodImage.Sprite = FoodPlatingMono.IsBeingDestroyed() ? null : FoodPlatingMono.Manager?.RetrieveSprite(item.UiRef);
        foodType = item.FoodItemType;
        if (m_foodText is not null)
        {
            if (LocShortcuts.DoesItemLocExist(item.ID))
                m_foodText.Value = LocShortcuts.GetItemLoc(item.ID);
            else
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "No loc found for {0} name", item.ID));
                m_foodText.Value = item.ItemName;
            }
        }
        (locParam ?? levelLockText)?.SetParameter("VAL", item.LevelLock.ToString(CultureInfo.InvariantCulture));
        levelLock?.SetActive(!HasUnlocked());
        var shop = FoodShopMono.IsBeingDestroyed() ? null : FoodShopMono.Manager?.RetrieveShopItem(item.ID);
        m_hasPrice = shop is not null;
        if (shop is not null)
        {
            if (costText is not null)
                costText.Value = shop.currency.value.ToString(CultureInfo.InvariantCulture);
            if (costIcon is not null)
                costIcon.Sprite = UtilityRef.GetIconSprite(shop.currency.type);
        }
        OnUpdateStock(item.ID, Quantity);
    }

    protected override void OnEnable()
    {
        if (FoodInventoryMono.IsBeingDestroyed() || FoodInventoryMono.Manager is not { } inventory)
            return;
        inventory.OnUpdateStock += OnUpdateStock;
        m_subscribed = true;
    }

    protected override void OnDisable()
    {
        if (m_subscribed && !FoodInventoryMono.IsBeingDestroyed() && FoodInventoryMono.Manager is { } inventory)
            inventory.OnUpdateStock -= OnUpdateStock;
        m_subscribed = false;
    }

    public virtual void OnUpdateStock(string id, int quantity)
    {
        if (foodData is null || id != foodData.ID)
            return;
        counterContainer?.SetActive(quantity > 0);
        if (basketContainer is not null && levelLock is not null)
        {
            var toBuy = !levelLock.ActiveSelf && quantity <= 0;
            basketContainer.SetActive(toBuy);
            purchaseGroup?.SetActive(toBuy && m_hasPrice);
        }
        if (counterText is not null)
            counterText.Value = quantity.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The tile's tap: an unlocked item goes on the selected pin; a locked one stays put.</summary>
    public virtual void AssignFoodItem()
    {
        if (!HasUnlocked() || m_itemData is null)
            return;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        if (!Plating.IsBeingDestroyed())
            Plating.Manager?.AssignFoodToPin(m_itemData);
    }
}
