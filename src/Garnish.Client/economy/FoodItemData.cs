using System.Text.Json;
using Garnish.Client.Core;

namespace Garnish.Client.Economy;

/// <summary>A food item: its category, the picture placed on the plate and the level that unlocks it.</summary>
public class FoodItemData : ItemData
{
    public FoodItemType foodItemType;

    /// <summary>The picture placed on the plate, lower-cased; the id when the source names none.</summary>
    public string textureReference = "";

    /// <summary>The player level from which the item can be used; 0 when the source gives none.</summary>
    public int levelLock;

    public FoodItemData()
    {
    }

    public FoodItemData(FoodItemData other) : base(other)
    {
        foodItemType = other.foodItemType;
        textureReference = other.textureReference;
        levelLock = other.levelLock;
    }

    /// <summary>Reads the item keys plus "platingImage", "type" (catalog type names such as "mains") and "levelLock".</summary>
    public FoodItemData(JsonElement node) : base(node)
    {
        foodItemType = Helper.FoodTypeHelper(CatalogNode.String(node, "type") ?? "");
        textureReference = PictureOrId(CatalogNode.String(node, "platingImage"));
        levelLock = CatalogNode.Int(node, "levelLock") ?? 0;
    }

    public FoodItemType FoodItemType => foodItemType;
    public string TextureRef => textureReference;
    public int LevelLock => levelLock;
}
