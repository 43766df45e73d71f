using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Economy;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Plating;

/// <summary>A pantry effect in the sticker bar: its picture, how many the pantry holds, and a tap that places one.</summary>
public sealed class StickerButton : Component
{
    public const string ClickSound = "UI_Click_Subtle_mono";

    public StickerController? stickerController;
    public FoodItemData? itemData;
    public Image? stickerImage;
    public Text? counterText;
    public GameObject? counterContainer;
    public GameObject? basketContainer;

    private FoodInventoryMono? m_inventory;

    public int Quantity => m_inventory?.GetItemStock(itemData?.itemId ?? "") ?? 0;

    public void Initialize(FoodItemData data, Engine.Media.Sprite? picture)
    {
        itemData = data;
        if (stickerImage is not null && picture is not null)
            stickerImage.Sprite = picture;
        m_inventory = FoodInventoryMono.IsBeingDestroyed() ? null : FoodInventoryMono.Manager;
        OnUpdateStock(data.itemId, Quantity);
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

    /// <summary>Places one sticker of this effect on the picture, using one from the pantry (or the basket).</summary>
    public void SpawnSticker()
    {
        if (stickerController is null || itemData is null)
            return;
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(ClickSound);
        if (!stickerController.LimitNotReached())
            return;
        m_inventory?.UpdateEffectUsed(itemData.itemId);
        if (World.FindObjectOfType<AnalyticsMono>() is { } analytics)
            analytics.LogEvent("stickerApplied", new Dictionary<string, object> { ["sticker"] = itemData.itemId });
        GameAnalytics.NewDesignEvent("Profile:Sticker:Use:" + itemData.itemId);
        stickerController.PlaceSticker(itemData, stickerImage?.Sprite);
    }
}
