using System.Collections.Frozen;
using System.Data.Common;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Tree;

namespace Garnish.Server.Moderation;

/// <summary>
/// What moderation holds, kept in memory for the functions that answer often (voting). It lives in the
/// tree under "moderation", which no rule lets a client read or write: "hidden"/entry {"run", "userId",
/// "reason", "operator", "at"} and "blocked"/user {"reason", "operator", "at"}. A change made here applies
/// the moment it commits; one made on another instance arrives as a changed path through the relay, and
/// the sets are read again, as they are after a gap in the relay.
/// </summary>
internal sealed class ModerationState
{
    public const string Root = "moderation";
    public const string HiddenRoot = Root + "/hidden";
    public const string BlockedRoot = Root + "/blocked";

    /// <summary>A count every moderation change adds to, so that what is built from visible entries can tell it is out of date.</summary>
    public const string ChangesPath = Root + "/changes";

    private readonly SqlStore store;
    private readonly ILogger<ModerationState> logger;
    private readonly Lock gate = new();
    private readonly Lock loading = new();
    private ModerationSnapshot current = ModerationSnapshot.Empty;
    private long generation;
    private Task loaded;

    public ModerationState(SqlStore store, TreeService tree, ILogger<ModerationState> logger)
    {
        this.store = store;
        this.logger = logger;
        tree.Changed += Changed;
        loaded = ReloadAsync();
    }

    public static string HiddenPath(string entryId) => HiddenRoot + "/" + entryId;
    public static string BlockedPath(string userId) => BlockedRoot + "/" + userId;

    /// <summary>The sets as the database holds them, read in the caller's transaction when one is given.</summary>
    public static async Task<ModerationSnapshot> ReadAsync(DbConnection connection, DbTransaction? transaction) => new(
        (await TreeRepository.ReadAsync(connection, transaction, HiddenRoot) as JsonObject ?? [])
            .ToFrozenDictionary(h => h.Key, h => JsonRead.Text(h.Value?["run"]) ?? "", StringComparer.Ordinal),
        (await TreeRepository.ReadAsync(connection, transaction, BlockedRoot) as JsonObject ?? []).Select(b => b.Key).ToFrozenSet(StringComparer.Ordinal));

    /// <summary>The sets as they stand, once they were first read.</summary>
    public async Task<ModerationSnapshot> CurrentAsync()
    {
        Task first;
        lock (loading)
        {
            // A first read that failed (the database was away) is tried again by the next caller.
            if (loaded.IsFaulted)
                loaded = ReloadAsync();
            first = loaded;
        }
        await first;
        lock (gate)
            return current;
    }

    /// <summary>Applies a change this instance just committed.</summary>
    public void Apply(Func<ModerationSnapshot, ModerationSnapshot> change)
    {
        lock (gate)
        {
            current = change(current);
            generation++;
        }
    }

    private void Changed(IReadOnlyCollection<string> paths)
    {
        if (paths.Any(path => path.Length == 0 || path == Root || path.StartsWith(Root + "/", StringComparison.Ordinal)))
            _ = ReloadQuietlyAsync();
    }

    private async Task ReloadQuietlyAsync()
    {
        try
        {
            await ReloadAsync();
        }
        catch (Exception fault)
        {
            logger.LogError(fault, "Reading the moderation state failed; the last one read stays in force");
        }
    }

    // A change applied here while the sets were being read makes that read stale: it is read again.
    private async Task ReloadAsync()
    {
        while (true)
        {
            long started;
            lock (gate)
                started = generation;
            var read = await store.ReadAsync(connection => ReadAsync(connection, null));
            lock (gate)
            {
                if (generation != started)
                    continue;
                current = read;
                generation++;
                return;
            }
        }
    }

}
