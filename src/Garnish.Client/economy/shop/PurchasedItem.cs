using Garnish.Engine.Media;

namespace Garnish.Client.Economy.Shop;

/// <summary>What the purchase popup shows: a bought item or currency, or the currency the player is short of.</summary>
public sealed class PurchasedItem
{
    /// <summary>The item id of a bought item; the currency type name for currency.</summary>
    public string itemName = "";

    public Sprite? itemImage;

    public bool isCurrency;

    /// <summary>Sticker effects show on a dark background.</summary>
    public bool useBlackBG;

    /// <summary>The amount bought, or the amount the purchase needed.</summary>
    public int itemAmount;
}
