namespace Garnish.Client.Judging;

/// <summary>The chefs of bot plates, which fill the voting screen when real entries are too few.</summary>
public static class BotNames
{
    public static readonly string[] Names =
    [
        "Chef Rollet", "Sue Shef", "Ginger Elle", "Tom Ato", "Ima Crepe",
        "Rita Toueille", "Phil E. Steak", "Fred Chicken", "Egg Sheeran", "Penne Wise",
    ];

    /// <summary>A random index into a list of <paramref name="count"/> items; every item can come up, the last too.</summary>
    public static int Draw(Random random, int count) => count <= 1 ? 0 : random.Next(0, count);
}
