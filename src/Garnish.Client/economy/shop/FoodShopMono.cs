using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Economy.Shop;

/// <summary>
/// The food shop catalog. Every grant of an item anywhere in the game is a copy of its shop record carrying
/// the granted quantity, so this is also where rewards look items up; the records themselves never change.
/// </summary>
public sealed class FoodShopMono : Core.SerializableMono<FoodShopMono, FoodShopDatabase, FoodShopData>
{
    public const string CatalogName = "food_shop";

    /// <summary>Told the record of the pack a shop tile was tapped for.</summary>
    public Action<FoodShopData>? OnPurchItemSelected;

    public FoodShopMono() => m_databaseObject = CatalogName;

    /// <summary>The first record whose id is <paramref name="itemId"/>, or null. Callers work on a copy.</summary>
    public FoodShopData? RetrieveShopItem(string itemId) => FindById(itemId);

    /// <summary>The record of each id in the order given; ids without a record are skipped.</summary>
    public List<FoodShopData> RetrieveShopItems(IEnumerable<string> itemIds)
    {
        var records = new List<FoodShopData>();
        foreach (var id in itemIds)
        {
            if (RetrieveShopItem(id) is { } record)
                records.Add(record);
            else
                Log.Warning($"[FoodShopMono] no shop record for item '{id}'; skipped");
        }
        return records;
    }

    public List<FoodShopData> RetrieveShopItemOfType(FoodItemType type) => m_copiedDatabase.Where(record => record.foodItemType == type).ToList();

    public List<FoodShopData> RetriveShopItemsOfCostType(CurrencyType currencyType) => m_copiedDatabase.Where(record => record.currency.type == currencyType).ToList();

    public List<FoodShopData> RetrieveAllItems() => new(m_copiedDatabase);

    /// <summary>A shop tile was tapped: the screen is told the pack's record.</summary>
    public void PurchItemSelected(string itemId)
    {
        if (RetrieveShopItem(itemId) is not { } record)
        {
            Log.Warning($"[FoodShopMono] PurchItemSelected: no shop record for '{itemId}'");
            return;
        }
        OnPurchItemSelected?.Invoke(record);
    }
}
