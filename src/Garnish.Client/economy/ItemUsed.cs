namespace Garnish.Client.Economy;

/// <summary>A food item the dish in progress uses, and the pins that hold it.</summary>
public class ItemUsed
{
    /// <summary>The item id.</summary>
    public string key = "";

    /// <summary>The item must be bought before the dish can be submitted.</summary>
    public bool shouldBuy;

    public List<int> pinIds = new();

    public int Count => pinIds.Count;
}
