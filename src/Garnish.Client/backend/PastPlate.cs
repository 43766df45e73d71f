namespace Garnish.Client.Backend;

/// <summary>A judged plate of a past challenge: the entry, its star rating and its place in the run (1 best;
/// 0 for the player's own plate when it was taken out of the rankings).</summary>
public sealed class PastPlate
{
    public string id = "";
    public string scheduleId = "";
    public string challengeId = "";
    public string userId = "";
    public string userName = "";
    public string userPicUrl = "";
    public string url = "";
    public int seen;
    public int like;
    public float rating;
    public int place;
}
