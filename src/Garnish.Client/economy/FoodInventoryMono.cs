using System.Collections;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Economy;

/// <summary>
/// The player's pantry. While a dish is plated it also tracks, without consuming anything, the food items on
/// each pin and the sticker effects placed, so item widgets see the stock left and the basket sees what must
/// still be bought; a submitted dish consumes everything used.
/// </summary>
public sealed class FoodInventoryMono : SerializableMono<FoodInventoryMono, FoodInventoryDatabase, FoodInventoryData>, IPlayerDataReloader
{
    /// <summary>The default-inventory catalog in the core bundle.</summary>
    public const string DefaultInventoryName = "DefaultInventory";

    /// <summary>The pantry: catalog order first, then items in the order they were first added.</summary>
    public List<FoodInventoryData> inventory = new();

    public Dictionary<string, ItemUsed> itemsUsed = new();

    public Dictionary<string, EffectUsed> effectsUsed = new();

    /// <summary>Told (item id, stock left) whenever a stock may have changed.</summary>
    public Action<string, int>? OnUpdateStock;

    /// <summary>Told the number of distinct items the dish still needs bought.</summary>
    public Action<int>? OnBasketFilled;

    public FoodInventoryMono() => m_databaseObject = DefaultInventoryName;

    protected override void Start() => StartRoutine(StartUp());

    /// <summary>Reloads the catalog and the pantry once the player data is there (after a cloud load).</summary>
    public void RefreshInventoryData() => StartRoutine(StartUp());

    public PlayerDataHolder Holder => PlayerDataHolder.Inventory;

    public void ReloadPlayerData() => RefreshInventoryData();

    private IEnumerator StartUp()
    {
        yield return Wait.Until(() => ManagerCollections.Instance is { PreInitIsDone: true });
        StartCatalog();
        LoadInventory();
    }

    private void StartCatalog() => base.Start();

    public List<FoodInventoryData> GetInventory() => inventory;

    /// <summary>The saved pantry, else a fresh copy of the default catalog's lines (saved at the first change).</summary>
    public void LoadInventory()
    {
        inventory = DataStorage.Manager?.LoadPlayerInventory() ?? m_copiedDatabase.Select(line => new FoodInventoryData(line)).ToList();
    }

    /// <summary>The stock still free for the dish in progress; -1 for an item the pantry has no line for.</summary>
    public int GetItemStock(string itemId)
    {
        var line = Line(itemId);
        if (line is null)
            return -1;
        if (itemsUsed.TryGetValue(itemId, out var used))
            return line.quantity - used.Count;
        if (effectsUsed.TryGetValue(itemId, out var effect))
            return line.quantity - effect.usedCount;
        return line.quantity;
    }

    public int EffectsUsedCount() => effectsUsed.Count;

    /// <summary>A food item was put on a pin; the pin first lets go of whatever it held.</summary>
    public void UpdateItemUsed(int pinId, string itemId)
    {
        ItemDeleted(pinId);
        if (!itemsUsed.TryGetValue(itemId, out var used))
            itemsUsed[itemId] = used = new ItemUsed();
        used.key = itemId;
        used.pinIds.Add(pinId);
        used.shouldBuy = GetItemStock(itemId) < 0;
        CheckStock();
        CheckBasket();
    }

    /// <summary>
    /// The food on a pin was removed. The item keeps its buy flag: only a purchase clears it, so the basket
    /// does not forget an item the player already saw listed.
    /// </summary>
    public void ItemDeleted(int pinId)
    {
        try
        {
            var used = itemsUsed.Values.SingleOrDefault(entry => entry.pinIds.Contains(pinId));
            if (used is null)
                return;
            used.pinIds.Remove(pinId);
            if (used.Count == 0)
                itemsUsed.Remove(used.key);
            OnUpdateStock?.Invoke(used.key, GetItemStock(used.key));
            CheckBasket();
        }
        catch (Exception failure)
        {
            Log.Error($"[FoodInventoryMono] ItemDeleted({pinId}) failed: {failure.Message}");
        }
    }

    public void UpdateEffectUsed(string itemId)
    {
        if (!effectsUsed.TryGetValue(itemId, out var effect))
            effectsUsed[itemId] = effect = new EffectUsed();
        effect.key = itemId;
        effect.usedCount++;
        effect.shouldBuy = GetItemStock(itemId) < 0;
        CheckStock();
        CheckBasket();
    }

    public void EffectDeleted(string itemId)
    {
        if (!effectsUsed.TryGetValue(itemId, out var effect))
            return;
        effect.usedCount--;
        if (effect.usedCount <= 0)
            effectsUsed.Remove(itemId);
        OnUpdateStock?.Invoke(itemId, GetItemStock(itemId));
        CheckStock();
        CheckBasket();
    }

    /// <summary>Forgets every sticker use, announcing each effect's full stock first; food uses stay.</summary>
    public void ClearAllEffects()
    {
        foreach (var effect in effectsUsed.Values)
        {
            effect.usedCount = 0;
            effect.shouldBuy = false;
            OnUpdateStock?.Invoke(effect.key, GetItemStock(effect.key));
        }
        effectsUsed.Clear();
    }

    public void CheckStock()
    {
        if (OnUpdateStock is null)
            return;
        foreach (var id in itemsUsed.Keys.Concat(effectsUsed.Keys).ToList())
            OnUpdateStock?.Invoke(id, GetItemStock(id));
    }

    public void CheckBasket()
    {
        try
        {
            OnBasketFilled?.Invoke(itemsUsed.Values.Count(entry => entry.shouldBuy) + effectsUsed.Values.Count(entry => entry.shouldBuy));
        }
        catch (Exception failure)
        {
            Log.Error($"[FoodInventoryMono] CheckBasket failed: {failure.Message}");
        }
    }

    /// <summary>The ids flagged to buy: food items first, then sticker effects.</summary>
    public List<string> GetItemsToBuy()
    {
        try
        {
            return itemsUsed.Values.Where(entry => entry.shouldBuy).Select(entry => entry.key)
                .Concat(effectsUsed.Values.Where(entry => entry.shouldBuy).Select(entry => entry.key))
                .ToList();
        }
        catch (Exception failure)
        {
            Log.Error($"[FoodInventoryMono] GetItemsToBuy failed: {failure.Message}");
            return new List<string>();
        }
    }

    /// <summary>Adds each bought pack's item in order, saving after each.</summary>
    public void AddPurchasedItems(List<FoodShopData> purchased)
    {
        foreach (var pack in purchased)
            AddPurchasedItems(pack);
    }

    /// <summary>Adds the quantity to the item's line, or a copy of the record as a new line; then saves.</summary>
    public void AddPurchasedItems(FoodInventoryData data)
    {
        var line = Line(data.ID);
        if (line is null)
            inventory.Add(new FoodInventoryData(data));
        else
            line.quantity += data.quantity;
        if (itemsUsed.TryGetValue(data.ID, out var used))
            used.shouldBuy = false;
        if (effectsUsed.TryGetValue(data.ID, out var effect) && GetItemStock(data.ID) >= 0)
            effect.shouldBuy = false;
        OnUpdateStock?.Invoke(data.ID, GetItemStock(data.ID));
        CheckStock();
        CheckBasket();
        SaveInventory();
    }

    /// <summary>Takes everything used out of the pantry; ids the pantry has no line for stay tracked.</summary>
    public void ConsumeAllItemsUsed()
    {
        var consumed = new List<string>();
        foreach (var used in itemsUsed.Values)
        {
            if (Line(used.key) is not { } line)
                continue;
            line.quantity -= used.Count;
            consumed.Add(used.key);
        }
        foreach (var effect in effectsUsed.Values)
        {
            if (Line(effect.key) is not { } line)
                continue;
            line.quantity -= effect.usedCount;
            consumed.Add(effect.key);
        }
        foreach (var id in consumed)
        {
            if (!itemsUsed.Remove(id))
                effectsUsed.Remove(id);
        }
        SaveInventory();
    }

    public void SaveInventory() => DataStorage.Manager?.SavePlayerInventory(inventory);

    private FoodInventoryData? Line(string itemId) => inventory.FirstOrDefault(line => string.Equals(line.ID, itemId, StringComparison.Ordinal));
}
