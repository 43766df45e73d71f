using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Economy;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Plating;

/// <summary>
/// A button of the sticker bar and a tap that places its sticker: on a plate a pantry effect, with how many the
/// pantry holds; on the profile picture a reward sticker, placed only once it is unlocked and claimed.
/// </summary>
public sealed class StickerButton : StickerDisplay
{
    public const string ClickSound = "UI_Click_Subtle_mono";

    public StickerController? stickerController;
    public FoodItemData? itemData;
    public Text? counterText;
    public GameObject? counterContainer;
    public GameObject? basketContainer;

    private FoodInventoryMono? m_inventory;

    public int Quantity => m_inventory?.GetItemStock(itemData?.itemId ?? "") ?? 0;

    public void Initialize(FoodItemData data, Engine.Media.Sprite? picture)
    {
        isLimited = true;
        itemData = data;
        if (stickerImage is not null && picture is not null)
            stickerImage.Sprite = picture;
        m_inventory = FoodInventoryMono.IsBeingDestroyed() ? null : FoodInventoryMono.Manager;
        OnUpdateStock(data.itemId, Quantity);
    }

    /// <summary>A reward sticker: no counter nor basket, the lock until it may be used.</summary>
    public override void Initialize(Progression.PlayerRewards prd)
    {
        isLimited = false;
        itemData = null;
        // Named by its sticker, so that a script or a test can pick one.
        GameObject.Name = prd.value;
        counterContainer?.SetActive(false);
        basketContainer?.SetActive(false);
        base.Initialize(prd);
    }

    protected override void OnEnable()
    {
        m_inventory ??= FoodInventoryMono.IsBeingDestroyed() ? null : FoodInventoryMono.Manager;
        if (m_inventory is not null)
            m_inventory.OnUpdateStock += OnUpdateStock;
    }

    protected override void OnDisable()
    {
        if (m_inventory is not null && !FoodInventoryMono.IsBeingDestroyed())
            m_inventory.OnUpdateStock -= OnUpdateStock;
    }

    public void OnUpdateStock(string id, int quantity)
    {
        if (itemData is null || id != itemData.itemId)
            return;
        counterContainer?.SetActive(quantity > 0);
        basketContainer?.SetActive(quantity <= 0);
        if (counterText is not null)
            counterText.Value = quantity.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Places one sticker on the picture: an effect uses one from the pantry (or the basket).</summary>
    public void SpawnSticker()
    {
        if (stickerController is null || itemData is null && rewardData is null)
            return;
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(ClickSound);
        if (!stickerController.LimitNotReached())
            return;
        if (itemData is null)
        {
            if (HasUnlocked() && HasClaimed())
                stickerController.PlaceSticker(null, stickerImage?.Sprite);
            return;
        }
        m_inventory?.UpdateEffectUsed(itemData.itemId);
        if (World.GetService<ICurrencyAnalytics>() is { IsShuttingDown: false } analytics)
        {
            var parameters = new Dictionary<string, object> { ["sticker"] = itemData.itemId };
            analytics.PlayerSegDelimited(ref parameters);
            analytics.LogEvent("stickerApplied", parameters);
        }
        GameAnalytics.NewDesignEvent("Profile:Sticker:Use:" + itemData.itemId);
        stickerController.PlaceSticker(itemData, stickerImage?.Sprite);
    }
}
