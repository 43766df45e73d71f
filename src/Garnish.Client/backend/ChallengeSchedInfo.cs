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

    /// <summary>Whether the run still takes entries at <paramref name="now"/>: its voting has not started. A run
    /// whose times were never read (not from the server functions) counts as open.</summary>
    public bool IsOpenForEntry(DateTimeOffset now) =>
        startVoteDT == default || new DateTimeOffset(DateTime.SpecifyKind(startVoteDT, DateTimeKind.Utc)) > now;
}
