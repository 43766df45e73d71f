namespace Garnish.Server.Runs;

/// <summary>Where a run stands: published ahead, taking entries, being judged, ended (closing), closed.</summary>
internal enum RunState
{
    Planned,
    Entry,
    Voting,
    Ended,
    Closed,
}
