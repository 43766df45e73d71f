using System.Text.Json.Serialization;

namespace Garnish.Client.Backend;

/// <summary>One scheduled run of a challenge: its submission window, then its voting window.</summary>
public sealed class ChallengeSchedInfo
{
    public string id = "";
    public string challengeId = "";
    public string start = "";
    public string startVote = "";
    public string end = "";
    public string title = "";
    public string weeklyId = "";

    // Parsed only for schedules that came from the server functions.
    [JsonIgnore] public DateTime startDT;
    [JsonIgnore] public DateTime startVoteDT;
    [JsonIgnore] public DateTime endDT;
}
