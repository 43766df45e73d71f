namespace Garnish.Server.Standings;

/// <summary>A leaderboard's window: the runs that ended in the last <see cref="Days"/> days.</summary>
internal sealed record LeaderboardPeriod(string Name, double Days);
