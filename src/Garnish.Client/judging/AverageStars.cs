/*
 * Keeps three lists of ratings and computes their means on request; callers add each rating to the
 * overall list and to one list by challenge type.
 */
namespace Garnish.Client.Judging;

/// <summary>Every collected rating, overall and by challenge type, for the running averages.</summary>
public sealed class AverageStars
{
    public const string SaveName = "avgstars";

    public List<float> averageStars = new();
    public List<float> averageMysteryStars = new();
    public List<float> averagePressureStars = new();

    public float GetAvgStars() => Average(averageStars);
    public float GetAvgMystStars() => Average(averageMysteryStars);
    public float GetAvgPressStars() => Average(averagePressureStars);

    /// <summary>
    /// An empty list gives 0 instead of NaN from 0/0; ratings 5, 4 and 3 give 4.
    /// </summary>
    private static float Average(List<float> ratings) => ratings.Count == 0 ? 0 : ratings.Sum() / ratings.Count;
}
