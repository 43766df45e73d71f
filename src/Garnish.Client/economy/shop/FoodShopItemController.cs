using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Progression;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Economy.Shop;

/// <summary>
/// A tile of one food item: picture, name, count, and for a shop pack its price and level lock. The same
/// tile lists the pantry, with its button off and the count owned.
/// </summary>
public sealed class FoodShopItemController : Component
{
    public Image? foodImage;
    public Text? foodName;
    public Text? quantityText;
    public GameObject? levelLock;
    public Text? levelLockText;
    public Button? button;

    /// <summary>The price icon and amount; absent on pantry tiles.</summary>
    public Image? currency;
    public Text? price;

    public FoodInventoryData? itemData;

    public string ItemId => itemData?.ID ?? "";
    public FoodItemType FoodType => itemData?.foodItemType ?? FoodItemType.none;
    public int Quantity => itemData?.quantity ?? 0;

    /// <summary>True when the player's level is below the item's lock.</summary>
    public bool IsLocked => levelLock is { ActiveSelf: true };

    public void Initialize(FoodInventoryData data)
    {
        itemData = data;
        if (foodImage is not null && UtilityRef.GetIconAtlas() is { } atlas && atlas.HasSprite(data.UiRef))
            foodImage.Sprite = atlas.GetSprite(data.UiRef);
        if (foodName is not null)
            foodName.Value = LocShortcuts.DoesItemLocExist(data.ID) ? LocShortcuts.GetItemLoc(data.ID) : data.ItemName;
        if (quantityText is not null)
        {
            quantityText.SetParameter("VAL", data.quantity.ToString(CultureInfo.InvariantCulture));
        }
        if (data is FoodShopData pack)
        {
            if (currency is not null)
                currency.Sprite = UtilityRef.GetIconSprite(pack.currency.type);
            if (price is not null)
                price.Value = pack.currency.value.ToString(CultureInfo.InvariantCulture);
        }
        var level = ProfileMono.IsBeingDestroyed() ? null : World.FindObjectOfType<ProfileMono>();
        var locked = data is FoodShopData && level is not null && level.GetCurrLevel() < data.levelLock;
        levelLock?.SetActive(locked);
        levelLockText?.SetParameter("VAL", data.levelLock.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A tile tap: the shop hears which pack was chosen, unless the item is still locked.</summary>
    public void AssignFoodItem()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        if (IsLocked || FoodShopMono.IsBeingDestroyed())
            return;
        FoodShopMono.Manager?.PurchItemSelected(ItemId);
    }
}
