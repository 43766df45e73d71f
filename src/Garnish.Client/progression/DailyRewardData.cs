using System.Text.Json;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Progression;

/// <summary>The login reward of one day of the sequence: a currency or an item, in an ordinary or special box.</summary>
public class DailyRewardData : AbstractData
{
    /// <summary>The day number in decimal digits, from "1".</summary>
    public string day = "";

    /// <summary>"currency" or "item".</summary>
    public string key = "";

    /// <summary>The currency name or the food item id.</summary>
    public string value = "";

    public int quantity;

    /// <summary>"special" shows the special box; anything else the ordinary one.</summary>
    public string container = "";

    public DailyRewardData()
    {
    }

    /// <summary>Reads "Day", "Key", "Value", "Quantity" and "Container"; a node without "Quantity" logs an error.</summary>
    public DailyRewardData(JsonElement node)
    {
        CatalogNode.Object(node);
        day = CatalogNode.String(node, "Day") ?? "";
        key = CatalogNode.String(node, "Key") ?? "";
        value = CatalogNode.String(node, "Value") ?? "";
        if (CatalogNode.Int(node, "Quantity") is { } amount)
            quantity = amount;
        else
            Log.Error("No quantity found");
        container = CatalogNode.String(node, "Container") ?? "";
    }

    public override string ID => day;
    public string Key => key;
    public string Value => value;
    public int Quantity => quantity;
    public string Container => container;

    public void UpdateQuantity(int newQuantity) => quantity = newQuantity;
}
