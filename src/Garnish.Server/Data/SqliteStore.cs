using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Garnish.Server.Data;

/// <summary>One SQLite file in WAL mode. SQLite has a single writer, so writes queue up for one writer
/// loop that commits many of them in one transaction (each in its own savepoint, so one failing write
/// rolls back alone). Readers use pooled connections and never wait for the writer.</summary>
internal sealed class SqliteStore : SqlStore
{
    private const int MaxWritesPerCommit = 256;

    private readonly string connectionString;
    private readonly Channel<PendingWrite> queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection writer;
    private readonly Task writerLoop;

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
        using (var pragma = writer.CreateCommand())
        {
            pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;";
            pragma.ExecuteNonQuery();
        }
        writerLoop = Task.Run(RunWriterAsync);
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
            try
            {
                await using var transaction = (SqliteTransaction)await writer.BeginTransactionAsync();
                for (var i = 0; i < batch.Count; i++)
                {
                    var savepoint = "w" + i;
                    await transaction.SaveAsync(savepoint);
                    try
                    {
                        var result = await batch[i].Work(writer, transaction);
                        await transaction.ReleaseAsync(savepoint);
                        results.Add((batch[i], result, null));
                    }
                    catch (Exception fault)
                    {
                        await transaction.RollbackAsync(savepoint);
                        await transaction.ReleaseAsync(savepoint);
                        results.Add((batch[i], null, fault));
                    }
                }
                await transaction.CommitAsync();
            }
            catch (Exception commitFault)
            {
                foreach (var write in batch)
                    write.Done.TrySetException(commitFault);
                continue;
            }
            foreach (var (write, result, fault) in results)
            {
                if (fault is null)
                    write.Done.TrySetResult(result);
                else
                    write.Done.TrySetException(fault);
            }
        }
    }

    public override async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writerLoop;
        await writer.DisposeAsync();
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    private sealed class PendingWrite(Func<DbConnection, DbTransaction, Task<object?>> work)
    {
        public Func<DbConnection, DbTransaction, Task<object?>> Work { get; } = work;
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
