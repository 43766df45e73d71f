using System.Text.Json;

namespace Garnish.Client.Economy;

/// <summary>One line of the pantry: a food item and how many the player owns.</summary>
public class FoodInventoryData : FoodItemData
{
    public int quantity;

    public FoodInventoryData()
    {
    }

    public FoodInventoryData(FoodInventoryData other) : base(other) => quantity = other.quantity;

    /// <summary>The item fields and "quantity" from the same node.</summary>
    public FoodInventoryData(JsonElement node) : this(node, node)
    {
    }

    /// <summary>The item fields from <paramref name="itemNode"/>, "quantity" from <paramref name="quantityNode"/>.</summary>
    public FoodInventoryData(JsonElement itemNode, JsonElement quantityNode) : base(itemNode) =>
        quantity = CatalogNode.Int(quantityNode, "quantity") ?? 0;

    public int Quantity => quantity;

    public void UpdateQuantity(int qty) => quantity = qty;
}
