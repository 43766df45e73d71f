namespace Garnish.Client.Progression.Ads;

/// <summary>What an ad point offers for watching.</summary>
public enum AdRewardType
{
    Currency = 1,
    Item = 2,
}
