namespace Garnish.Client.Judging;

/// <summary>Turns how often a plate was shown and picked into its star rating, from 3 to 5.</summary>
public static class RatingRule
{
    public static float Rate(int seen, int like)
    {
        if (seen <= 0)
            return 3;
        var rating = MathF.Round(3f + 2f * like / seen, 2, MidpointRounding.ToEven);
        return MathF.Min(rating, 5);
    }
}
