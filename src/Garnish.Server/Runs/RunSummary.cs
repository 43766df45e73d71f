using Garnish.Server.Functions;

namespace Garnish.Server.Runs;

/// <summary>A run with its counts: entries (players' and bots'), judgements ("seen" added up), likes, hidden
/// entries, and when they were counted (0: not yet; a closed run's, at its close).</summary>
internal sealed record RunSummary(ScheduleRecord Run, RunState State, long PlayerEntries, long BotEntries, long Seen, long Likes, long Hidden, long CountedMs);
