namespace Garnish.Client.Economy;

/// <summary>A sticker effect the dish in progress uses, and how many times it has been placed.</summary>
public class EffectUsed
{
    /// <summary>The item id.</summary>
    public string key = "";

    /// <summary>The effect must be bought before the dish can be submitted.</summary>
    public bool shouldBuy;

    public int usedCount;
}
