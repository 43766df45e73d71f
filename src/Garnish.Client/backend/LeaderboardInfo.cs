namespace Garnish.Client.Backend;

/// <summary>A leaderboard of one period, as "getLeaderboard" answers it: the top chefs, and the player's own
/// line when listed, else how many rated plates they have of the <see cref="minPlates"/> needed.</summary>
public sealed class LeaderboardInfo
{
    public const string Week = "week";
    public const string Month = "month";
    public const string All = "all";

    public string period = "";
    public double days;
    public int minPlates;
    public long builtMs;
    public List<LeaderboardChef> chefs = new();
    public LeaderboardChef? own;
    public int ownPlates;
}
