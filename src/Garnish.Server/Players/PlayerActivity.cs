using Garnish.Server.Standings;

namespace Garnish.Server.Players;

/// <summary>A player's entries (open and judged), votes cast (per run) and store purchases.</summary>
internal sealed record PlayerActivity(
    IReadOnlyList<(string Run, string Entry)> OpenEntries, IReadOnlyList<ClosedEntry> ClosedEntries,
    IReadOnlyList<(string Run, long Votes, bool Open)> Votes, IReadOnlyList<(string TransactionId, string Product, long RedeemedMs)> Purchases);
