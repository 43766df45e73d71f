using System.Text.Json;
using Garnish.Client.Core;

namespace Garnish.Client.Economy;

/// <summary>The food shop catalog: one pack per element of its JSON array.</summary>
public class FoodShopDatabase : Database<FoodShopData>
{
    protected override FoodShopData RecordFrom(JsonElement child) => new(child);
}
