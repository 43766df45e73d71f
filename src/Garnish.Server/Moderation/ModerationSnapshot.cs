using System.Collections.Frozen;

namespace Garnish.Server.Moderation;

/// <summary>The hidden entries (entry id to its run) and blocked players (by user id) at one moment.</summary>
internal sealed record ModerationSnapshot(FrozenDictionary<string, string> HiddenEntries, FrozenSet<string> BlockedPlayers)
{
    public static readonly ModerationSnapshot Empty = new(FrozenDictionary<string, string>.Empty, FrozenSet<string>.Empty);

    /// <summary>Whether the entry at <paramref name="entryPath"/> (its last segment the entry's id) is hidden.</summary>
    public bool IsHidden(string entryPath)
        => HiddenEntries.GetAlternateLookup<ReadOnlySpan<char>>().ContainsKey(entryPath.AsSpan(entryPath.LastIndexOf('/') + 1));

    /// <summary>The hidden entries of <paramref name="runId"/>.</summary>
    public IReadOnlyCollection<string> HiddenIn(string runId) => [.. HiddenEntries.Where(h => h.Value == runId).Select(h => h.Key)];
}
