namespace Garnish.Server.Analytics;

/// <summary>One day's figures: players first seen, players active, sessions started, and of that day's new
/// players how many came back the next day and seven days on.</summary>
internal sealed record DailyFigures(long Day, long NewPlayers, long ActivePlayers, long Sessions, long Retained1, long Retained7);
