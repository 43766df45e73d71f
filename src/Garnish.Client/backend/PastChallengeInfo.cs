namespace Garnish.Client.Backend;

/// <summary>One closed run, as "getPastChallenges" answers it: its schedule, how many plates were judged, its
/// best plates (best first) and the player's own, when they entered.</summary>
public sealed class PastChallengeInfo
{
    public string id = "";
    public string challengeId = "";
    public string title = "";
    public string weeklyId = "";
    public string start = "";
    public string startVote = "";
    public string end = "";
    public int entries;
    public List<PastPlate> top = new();
    public PastPlate? own;
}
