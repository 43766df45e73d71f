using System.Collections.Frozen;

namespace Garnish.Server.Moderation;

/// <summary>The hidden entries (by entry id) and blocked players (by user id) at one moment.</summary>
internal sealed record ModerationSnapshot(FrozenSet<string> HiddenEntries, FrozenSet<string> BlockedPlayers)
{
    public static readonly ModerationSnapshot Empty = new(FrozenSet<string>.Empty, FrozenSet<string>.Empty);
}
