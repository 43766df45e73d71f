using System.Data.Common;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Relay;

namespace Garnish.Server.Tree;

/// <summary>The JSON tree database: reads, queries and atomic writes, telling listeners after each commit,
/// here and, through the relay, on the other instances sharing the database.</summary>
internal sealed class TreeService
{
    private readonly SqlStore store;
    private readonly TimeProvider clock;
    private readonly ChangeRelay relay;

    public TreeService(SqlStore store, TimeProvider clock, ChangeRelay relay, ILogger<ChangeHub> hubLogger)
    {
        this.store = store;
        this.clock = clock;
        this.relay = relay;
        Hub = new ChangeHub(ReadAsync, hubLogger);
        Keys = new PushIdGenerator(clock);
        relay.PathsArrived += Apply;
    }

    public ChangeHub Hub { get; }

    public SqlDialect Dialect => store.Dialect;

    /// <summary>Told of the changed paths after every committed write, here or on another instance,
    /// once the listeners were told.</summary>
    public event Action<IReadOnlyCollection<string>>? Changed;
    public PushIdGenerator Keys { get; }

    public Task<JsonNode?> ReadAsync(string path) => store.ReadAsync(connection => TreeRepository.ReadAsync(connection, null, path));

    public Task<JsonObject> QueryAsync(string path, string orderBy, TreeLeaf? equalTo, int? limitToLast)
        => store.ReadAsync(connection => TreeRepository.QueryAsync(connection, path, orderBy, equalTo, limitToLast));

    public Task SetAsync(string path, JsonNode? value, WriteGuard? guard = null) => WriteAsync([(path, value)], guard);

    /// <summary>Writes every (path, value) pair in one transaction; null removes. Paths may not overlap.</summary>
    public async Task WriteAsync(IReadOnlyList<(string Path, JsonNode? Value)> writes, WriteGuard? guard = null)
    {
        // In segment order a path is followed by those below it, so an overlap shows between neighbours.
        var sorted = writes.Select(w => w.Path).Order(TreePath.SegmentOrder).ToList();
        for (var i = 1; i < sorted.Count; i++)
            if (TreePath.Overlaps(sorted[i - 1], sorted[i]))
                throw ApiException.BadRequest($"paths \"{sorted[i - 1]}\" and \"{sorted[i]}\" overlap");

        var nowMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var resolved = writes.Select(w => (w.Path, Value: TreeValues.ResolveServerValues(w.Value, nowMs))).ToList();
        var leaves = resolved.Select(w =>
        {
            var list = new List<TreeLeaf>();
            TreeValues.Flatten(w.Path, w.Value, list);
            return list;
        }).ToList();

        await store.WriteAsync(async (connection, transaction) =>
        {
            // Each write is checked after the ones before it are in place, so a guard sees them (two entries
            // of one player in one update are two entries).
            var context = guard is null ? null : new WriteContext(connection, transaction, DateTimeOffset.FromUnixTimeMilliseconds(nowMs));
            await TreeRepository.LockAsync(connection, transaction, store.Dialect, resolved.Select(w => w.Path));
            for (var i = 0; i < resolved.Count; i++)
            {
                if (guard is not null)
                    await guard(resolved[i].Path, resolved[i].Value, context!);
                await TreeRepository.ReplaceAsync(connection, transaction, store.Dialect, resolved[i].Path, leaves[i], locked: true);
            }
            return true;
        });
        Publish([.. writes.Select(w => w.Path)]);
    }

    /// <summary>Runs server-side work that reads and writes the tree (and other tables) in one transaction;
    /// the listeners of <paramref name="touchedPaths"/> are told after it commits.</summary>
    public async Task<T> TransactAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, Func<T, IEnumerable<string>> touchedPaths)
    {
        var result = await store.WriteAsync(work);
        Publish([.. touchedPaths(result)]);
        return result;
    }

    private void Publish(IReadOnlyCollection<string> changedPaths)
    {
        Apply(changedPaths);
        foreach (var path in changedPaths)
            relay.Send(RelayItem.Path(path));
    }

    private void Apply(IReadOnlyCollection<string> changedPaths)
    {
        Hub.Publish(changedPaths);
        Changed?.Invoke(changedPaths);
    }

    public long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
