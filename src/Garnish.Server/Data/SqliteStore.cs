using System.Data.Common;
using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Garnish.Server.Data;

/// <summary>One SQLite file in WAL mode. SQLite has a single writer, so writes queue up for one writer
/// loop that commits many of them in one transaction (run again each in its own savepoint when one of them
/// fails, so that it rolls back alone). Readers use pooled connections and never wait for the writer. Checkpoints, which
/// sync the file, run on a connection of their own after commits, so commits never wait for a sync. The
/// writer keeps its statements prepared, as it runs the same few all the time, and a page cache of 64 MiB,
/// so inserts into the large keyed tables (served entries, tree) seldom read pages back.
/// Under load that never pauses some reader always reads from the log, so it never starts over by itself
/// and grows without end (every read then looks through it). Once it holds <see cref="LogLimitBytes"/>,
/// the writer holds back between commits while one checkpoint copies the rest and waits for the readers
/// of the log to finish; the next commit then starts the log over, and the file is cut back to that size.</summary>
internal sealed class SqliteStore : SqlStore
{
    private const int MaxWritesPerCommit = 256;
    private static readonly TimeSpan CheckpointPause = TimeSpan.FromMilliseconds(50);
    private const long LogLimitBytes = 16 << 20;
    // Readers that keep the log busy longer than this make the log start over at a later checkpoint instead.
    private static readonly TimeSpan MaxRestartWait = TimeSpan.FromMilliseconds(20);

    private readonly string connectionString;
    private readonly Channel<PendingWrite> queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection writer;
    private readonly Task writerLoop;
    private readonly Channel<bool> checkpointDue = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly Task checkpointLoop;
    // Held by the writer for each commit, and by a checkpoint that starts the log over.
    private readonly SemaphoreSlim commits = new(1, 1);
    private readonly long logLimitFrames;

    public SqliteStore(string filePath)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        writer = new SqliteConnection(connectionString);
        writer.Open();
        Sql.KeepPrepared(writer);
        using (var pragma = writer.CreateCommand())
        {
            pragma.CommandText = $"PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000; PRAGMA wal_autocheckpoint=0; PRAGMA cache_size=-65536; PRAGMA journal_size_limit={LogLimitBytes};";
            pragma.ExecuteNonQuery();
            pragma.CommandText = "PRAGMA page_size";
            logLimitFrames = LogLimitBytes / Convert.ToInt64(pragma.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        writerLoop = Task.Run(RunWriterAsync);
        checkpointLoop = Task.Run(RunCheckpointsAsync);
    }

    public override SqlDialect Dialect => SqlDialect.Sqlite;

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        return await work(connection);
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        var pending = new PendingWrite(async (connection, transaction) => await work(connection, transaction));
        if (!queue.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SqliteStore));
        return (T)(await pending.Done.Task)!;
    }

    private async Task RunWriterAsync()
    {
        var batch = new List<PendingWrite>(MaxWritesPerCommit);
        var results = new List<(PendingWrite Write, object? Result, Exception? Fault)>(MaxWritesPerCommit);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            results.Clear();
            while (batch.Count < MaxWritesPerCommit && queue.Reader.TryRead(out var next))
                batch.Add(next);
            await commits.WaitAsync();
            try
            {
                // First without savepoints, which copy every page a write changes aside; only a batch in which a
                // write fails runs again, each write in a savepoint of its own, so that it rolls back alone.
                if (!await CommitAsync(batch, results, savepoints: false))
                    await CommitAsync(batch, results, savepoints: true);
            }
            catch (Exception commitFault)
            {
                foreach (var write in batch)
                    write.Done.TrySetException(commitFault);
                continue;
            }
            finally
            {
                commits.Release();
            }
            checkpointDue.Writer.TryWrite(true);
            foreach (var (write, result, fault) in results)
            {
                if (fault is null)
                    write.Done.TrySetResult(result);
                else
                    write.Done.TrySetException(fault);
            }
        }
    }

    // Runs every write of the batch in one transaction and commits it; without savepoints, a write that fails
    // rolls the whole transaction back instead, and the answer is false.
    private async Task<bool> CommitAsync(List<PendingWrite> batch, List<(PendingWrite Write, object? Result, Exception? Fault)> results, bool savepoints)
    {
        results.Clear();
        await using var transaction = (SqliteTransaction)await writer.BeginTransactionAsync();
        foreach (var write in batch)
        {
            // One name serves every write: each savepoint is released or rolled back before the next.
            if (savepoints)
                await Sql.ExecuteAsync(writer, transaction, "SAVEPOINT w");
            try
            {
                var result = await write.Work(writer, transaction);
                if (savepoints)
                    await Sql.ExecuteAsync(writer, transaction, "RELEASE w");
                results.Add((write, result, null));
            }
            catch (Exception fault)
            {
                if (!savepoints)
                {
                    await transaction.RollbackAsync();
                    return false;
                }
                await Sql.ExecuteAsync(writer, transaction, "ROLLBACK TO w");
                await Sql.ExecuteAsync(writer, transaction, "RELEASE w");
                results.Add((write, null, fault));
            }
        }
        await transaction.CommitAsync();
        return true;
    }

    // Passive checkpoints copy what no reader still needs back into the file; a pause between them lets
    // the commits of a busy moment share one sync. A log grown past its limit is started over.
    private async Task RunCheckpointsAsync()
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        // A checkpoint that must wait for readers says so at once; this loop waits for them in finer steps than
        // SQLite's own, which sleeps ever longer, up to a tenth of a second a try.
        await Sql.ExecuteAsync(connection, null, "PRAGMA busy_timeout=0");
        while (await checkpointDue.Reader.WaitToReadAsync())
        {
            checkpointDue.Reader.TryRead(out _);
            try
            {
                if (await CheckpointAsync(connection, "PASSIVE") >= logLimitFrames)
                {
                    // The writer holds back meanwhile, so the copy ends and the log can start over.
                    await commits.WaitAsync();
                    try
                    {
                        var holding = Stopwatch.StartNew();
                        while (!await RestartAsync(connection) && holding.Elapsed < MaxRestartWait)
                            await Task.Delay(1);
                    }
                    finally
                    {
                        commits.Release();
                    }
                }
            }
            catch (SqliteException)
            {
                // The log stays as it is; the next commit asks for another checkpoint.
            }
            await Task.Delay(CheckpointPause);
        }
    }

    // Answers the frames in the log.
    private static async Task<long> CheckpointAsync(SqliteConnection connection, string mode)
    {
        var row = await Sql.ListAsync(connection, null, $"PRAGMA wal_checkpoint({mode})", r => r.GetInt64(1));
        return row.Count > 0 ? row[0] : 0;
    }

    // True once the log is copied whole and no reader reads from it, so the next commit starts it over.
    private static async Task<bool> RestartAsync(SqliteConnection connection)
    {
        var row = await Sql.ListAsync(connection, null, "PRAGMA wal_checkpoint(RESTART)", r => r.GetInt64(0));
        return row.Count > 0 && row[0] == 0;
    }

    public override async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writerLoop;
        checkpointDue.Writer.TryComplete();
        await checkpointLoop;
        await writer.DisposeAsync();
        commits.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    private sealed class PendingWrite(Func<DbConnection, DbTransaction, Task<object?>> work)
    {
        public Func<DbConnection, DbTransaction, Task<object?>> Work { get; } = work;
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
