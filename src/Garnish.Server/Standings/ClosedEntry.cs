namespace Garnish.Server.Standings;

/// <summary>A judged player entry of a closed run, as the closer keeps it: its numbers, its rating and
/// its place in the run (1 best) when the run closed.</summary>
internal sealed record ClosedEntry(
    string Run, string Entry, string Challenge, string UserId, string UserName, string UserPicUrl, string Url, long Version,
    long Seen, long Likes, double Rating, long Place, long EndMs, long ClosedMs);
