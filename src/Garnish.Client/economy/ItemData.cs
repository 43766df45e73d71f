using System.Text.Json;
using Garnish.Client.Core;

namespace Garnish.Client.Economy;

/// <summary>The base of item-like catalog records: an id, name and description terms and a menu picture.</summary>
public class ItemData : AbstractData
{
    /// <summary>The item's id, lower-cased when read from catalog text.</summary>
    public string itemId = "";

    public string itemNameLoc = "";
    public string itemDescLoc = "";

    /// <summary>The menu picture name, lower-cased; the id when the source names none.</summary>
    public string uiReference = "";

    public ItemData()
    {
    }

    public ItemData(ItemData other)
    {
        itemId = other.itemId;
        itemNameLoc = other.itemNameLoc;
        itemDescLoc = other.itemDescLoc;
        uiReference = other.uiReference;
    }

    /// <summary>Reads the keys "id", "locName", "locDesc" and "uiImage" of a catalog text node.</summary>
    public ItemData(JsonElement node)
    {
        CatalogNode.Object(node);
        itemId = (CatalogNode.String(node, "id") ?? "").ToLowerInvariant();
        itemNameLoc = CatalogNode.String(node, "locName") ?? "";
        itemDescLoc = CatalogNode.String(node, "locDesc") ?? "";
        uiReference = PictureOrId(CatalogNode.String(node, "uiImage"));
    }

    public override string ID => itemId;
    public string ItemName => itemNameLoc;
    public string ItemDesc => itemDescLoc;
    public string UiRef => uiReference;

    /// <summary>A picture name as records keep it: lower-cased, and the item's id when the source gives none.</summary>
    protected string PictureOrId(string? picture) => string.IsNullOrEmpty(picture) ? itemId : picture.ToLowerInvariant();
}
