using System.Data.Common;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Garnish.Server.Data;
using Garnish.Server.Tree;

namespace Garnish.Server.Functions;

/// <summary>How counted votes reach the entries' "seen" and "like" numbers. Every vote adds to the same
/// few rows of a run, and a transaction that adds to them holds them until it commits. Where the database
/// runs in this process, writes take turns anyway and the numbers are added in the vote's own transaction.
/// Elsewhere the vote's transaction only queues its additions as a row of "vote_counts", so batches of
/// votes commit side by side, and one fold at a time adds up whatever has queued and applies it: a vote's
/// counts reach the tree a fold after its answer, milliseconds later. A fold that fails leaves the rows
/// queued for the next one, queued rows outlive a stopped server, and the closer folds before it reads
/// the numbers.</summary>
internal sealed class VoteCounts : IAsyncDisposable
{
    // After a failed fold, the next one waits this long unless votes ask for it sooner.
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    // A fold adds only to entries still there: it may come after the entry or its run went.
    private const string EntryMark = "userId";

    private readonly TreeService tree;
    private readonly SqlDialect dialect;
    private readonly ILogger<VoteCounts> logger;
    private readonly Channel<bool> wanted = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly Lock gate = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Task? loop;
    private TaskCompletionSource? next;

    public VoteCounts(SqlStore store, TreeService tree, ILogger<VoteCounts> logger)
    {
        this.tree = tree;
        this.logger = logger;
        dialect = store.Dialect;
        if (dialect.InProcess)
            return;
        // Rows a stopped instance left queued are folded at once.
        wanted.Writer.TryWrite(true);
        loop = Task.Run(RunAsync);
    }

    /// <summary>Adds <paramref name="deltas"/> (distinct paths in ordinal order) to the entries still there
    /// within the vote's transaction, or queues them there; answers the paths changed in that transaction.</summary>
    public async Task<List<string>> AddAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<(string Path, long Delta)> deltas)
    {
        if (deltas.Count == 0)
            return [];
        if (dialect.InProcess)
            return await TreeRepository.IncrementAsync(connection, transaction, dialect, deltas, EntryMark);
        await Sql.ExecuteAsync(connection, transaction, "INSERT INTO vote_counts (id, deltas, queued_ms) VALUES (@id, @deltas, @ms)",
            ("@id", Guid.NewGuid().ToString("N")), ("@deltas", new JsonArray([.. deltas.Select(d => (JsonNode)new JsonArray(d.Path, d.Delta))]).ToJsonString()),
            ("@ms", tree.NowMs));
        return [];
    }

    /// <summary>Asks for a fold. The task completes once what committed before the call is in the tree: at
    /// once where numbers are added in the vote's transaction, else when the next fold has ended, whether or
    /// not it succeeded.</summary>
    public Task RequestFold()
    {
        if (loop is null)
            return Task.CompletedTask;
        lock (gate)
        {
            next ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            wanted.Writer.TryWrite(true);
            return next.Task;
        }
    }

    /// <summary>Applies every queued row within the caller's transaction (the closer's, before it reads the
    /// numbers); answers the paths changed.</summary>
    public async Task<List<string>> FoldAsync(DbConnection connection, DbTransaction transaction)
    {
        if (dialect.InProcess)
            return [];
        var queued = await Sql.ListAsync(connection, transaction, "DELETE FROM vote_counts RETURNING deltas", r => r.GetString(0));
        var sums = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var row in queued)
        {
            foreach (var item in JsonNode.Parse(row)!.AsArray())
            {
                var path = item![0]!.GetValue<string>();
                sums[path] = sums.GetValueOrDefault(path) + item[1]!.GetValue<long>();
            }
        }
        await TreeRepository.IncrementAsync(connection, transaction, dialect, [.. sums.Select(s => (s.Key, s.Value))], EntryMark);
        return [.. sums.Keys];
    }

    private async Task RunAsync()
    {
        while (await wanted.Reader.WaitToReadAsync())
        {
            wanted.Reader.TryRead(out _);
            TaskCompletionSource? round;
            lock (gate)
            {
                round = next;
                next = null;
            }
            try
            {
                await tree.TransactAsync(FoldAsync, paths => paths);
            }
            catch (Exception fault)
            {
                logger.LogError(fault, "Adding up the queued vote counts failed; they stay queued and the next fold tries again");
                _ = RetryLaterAsync();
            }
            round?.TrySetResult();
        }
    }

    private async Task RetryLaterAsync()
    {
        try
        {
            await Task.Delay(RetryDelay, stopping.Token);
            wanted.Writer.TryWrite(true);
        }
        catch (OperationCanceledException)
        {
            // Stopping: the rows stay queued for the next start.
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        wanted.Writer.TryComplete();
        if (loop is not null)
            await loop;
        lock (gate)
            next?.TrySetResult();
        stopping.Dispose();
    }
}
