namespace Garnish.Client.Progression.Ads;

/// <summary>One filled house ad: a challenge or a food pack of the game, with its picture, name term and music.</summary>
public sealed record HouseAd(HouseAd.Kind Subject, string Id, string Picture, string NameTerm, string Music)
{
    public enum Kind
    {
        Challenge = 0,
        FoodPack = 1,
    }
}
