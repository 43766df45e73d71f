namespace Garnish.Client.Progression.Ads;

/// <summary>An ad point's offer: an amount of a currency (times the multiplier) or a number of one food item.</summary>
public class AdReward
{
    public AdRewardType adRewardType;

    /// <summary>The currency type's name, or the food item id.</summary>
    public string key = "";

    /// <summary>The amount, or the number of items.</summary>
    public int value;

    /// <summary>Applies to currency amounts only.</summary>
    public int multiplier = 1;
}
