/*
 * Adds its own fields to ItemData's, which files list after them.
 */
namespace Garnish.Formats.Tests.Nrbf.Records;

[Serializable]
public class FoodInventoryData : ItemData
{
    public int quantity;
    public CurrencyType priceType;
}
