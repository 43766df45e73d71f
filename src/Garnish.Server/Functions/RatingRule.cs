namespace Garnish.Server.Functions;

/// <summary>Turns views and likes into stars: 3 + 2 × like ÷ seen, to 2 decimals (ties to even),
/// at most 5; an entry never seen rates 3.</summary>
internal static class RatingRule
{
    public static float Rate(long seen, long like)
    {
        if (seen <= 0)
            return 3f;
        var rating = MathF.Round(3f + 2f * like / seen, 2, MidpointRounding.ToEven);
        return Math.Min(5f, rating);
    }
}
