using System.Text.Json;
using Garnish.Client.Core;

namespace Garnish.Client.Plating;

/// <summary>The plating catalog: plates, foods, decorations and effects, one record per child in document order.</summary>
public class FoodPlatingDatabase : Database<FoodPlatingData>
{
    protected override FoodPlatingData RecordFrom(JsonElement child) => new(child);
}
