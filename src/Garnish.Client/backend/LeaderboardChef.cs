namespace Garnish.Client.Backend;

/// <summary>One line of a leaderboard: a chef's place, name, average star rating and rated plates.</summary>
public sealed class LeaderboardChef
{
    public int place;
    public string userId = "";
    public string userName = "";
    public float average;
    public int plates;
}
