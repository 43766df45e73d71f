namespace Garnish.Client.Economy;

/// <summary>An amount of one currency, or a number of one food item when <see cref="type"/> is <see cref="CurrencyType.item"/>.</summary>
[Serializable]
public class Currency
{
    public CurrencyType type;

    /// <summary>The amount; for an item, the number of items.</summary>
    public int value;

    /// <summary>The food item id when <see cref="type"/> is <see cref="CurrencyType.item"/>; otherwise null.</summary>
    public string? stringValue;

    public Currency()
    {
    }

    public Currency(CurrencyType type, int value)
    {
        this.type = type;
        this.value = value;
    }
}
