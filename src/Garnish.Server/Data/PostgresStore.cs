using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Garnish.Server.Data;

/// <summary>PostgreSQL: every write is its own transaction on a pooled connection, so several server
/// instances can share one database. The tables live in their own schema. The pool holds
/// <see cref="DefaultPoolSize"/> connections unless the connection string says otherwise, never more than the
/// server takes; a request finding them all busy waits its turn (however long the queue) rather than failing,
/// and while the server has no connection slot free, opening one is tried again.</summary>
internal sealed class PostgresStore : SqlStore
{
    /// <summary>Connections of one instance's pool when the connection string sets none: enough to keep the
    /// database busy, few enough that several instances and other clients fit in its connection limit.</summary>
    public const int DefaultPoolSize = 20;

    // What the server keeps for itself and for this instance's two relay connections.
    private const int SpareSlots = 4;
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(60);

    private readonly NpgsqlDataSource dataSource;
    private readonly SemaphoreSlim turns;
    // Work already holding a connection opens another without queueing again, so it never waits on itself.
    private readonly AsyncLocal<bool> holding = new();

    private PostgresStore(NpgsqlDataSource dataSource, int poolSize)
    {
        this.dataSource = dataSource;
        turns = new SemaphoreSlim(poolSize, poolSize);
    }

    public static async Task<PostgresStore> OpenAsync(string connectionString, string schema)
    {
        if (!IsPlainIdentifier(schema))
            throw new ArgumentException($"PostgreSQL schema name \"{schema}\" must be letters, digits and underscores");
        int serverLimit;
        // Set-up takes a connection of its own, outside the pool, so it stays open no longer than set-up.
        await using (var setup = await WhenSlotFreeAsync(() => OpenSetUpAsync(connectionString)))
        {
            await using var create = new NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS {schema}", setup);
            try
            {
                await create.ExecuteNonQueryAsync();
            }
            catch (PostgresException race) when (race.SqlState == PostgresErrorCodes.UniqueViolation)
            {
                // Another instance created it at the same moment.
            }
            await using var limit = new NpgsqlCommand("SELECT current_setting('max_connections')::int - current_setting('superuser_reserved_connections')::int", setup);
            serverLimit = Convert.ToInt32(await limit.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        }
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema };
        var named = new DbConnectionStringBuilder { ConnectionString = connectionString };
        var poolSize = named.ContainsKey("Maximum Pool Size") || named.ContainsKey("Max Pool Size") || named.ContainsKey("MaxPoolSize") ? builder.MaxPoolSize : DefaultPoolSize;
        builder.MaxPoolSize = Math.Max(1, Math.Min(poolSize, serverLimit - SpareSlots));
        // The same few statements run all the time: prepared once per connection, they skip planning.
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 128;
        // Each execution is planned for the tables as they are then: a plan kept from when a table was small (a new
        // database filling up) would go on reading it whole on every execution long after it had grown.
        builder.Options = $"{builder.Options} -c plan_cache_mode=force_custom_plan".Trim();
        // Nothing here changes a connection's session, so a connection back in the pool needs no reset.
        builder.NoResetOnClose = true;
        return new PostgresStore(NpgsqlDataSource.Create(builder.ConnectionString), builder.MaxPoolSize);
    }

    public override SqlDialect Dialect => SqlDialect.Postgres;

    public override Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work) => InTurnAsync(async () =>
    {
        await using var connection = await OpenAsync();
        return await work(connection);
    });

    public override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work) => InTurnAsync(async () =>
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await OpenAsync();
                await using var transaction = await connection.BeginTransactionAsync();
                var result = await work(connection, transaction);
                await transaction.CommitAsync();
                return result;
            }
            catch (PostgresException conflict) when (attempt < MaxAttempts
                && conflict.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                // The database chose this transaction to give way; it wrote nothing, so it runs again.
            }
        }
    });

    // One turn per pooled connection: the pool itself would give up on a waiter after its timeout.
    private async Task<T> InTurnAsync<T>(Func<Task<T>> work)
    {
        if (holding.Value)
            return await work();
        await turns.WaitAsync();
        try
        {
            holding.Value = true;
            return await work();
        }
        finally
        {
            holding.Value = false;
            turns.Release();
        }
    }

    private Task<NpgsqlConnection> OpenAsync() => WhenSlotFreeAsync(() => dataSource.OpenConnectionAsync().AsTask());

    private static async Task<NpgsqlConnection> OpenSetUpAsync(string connectionString)
    {
        var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString);
        try
        {
            await connection.OpenAsync();
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    // Other clients of the server may hold every slot for a moment; a slot comes free as they finish.
    private static async Task<NpgsqlConnection> WhenSlotFreeAsync(Func<Task<NpgsqlConnection>> open)
    {
        var retry = FirstRetry;
        var started = Stopwatch.GetTimestamp();
        while (true)
        {
            try
            {
                return await open();
            }
            catch (PostgresException full) when (full.SqlState is PostgresErrorCodes.TooManyConnections or PostgresErrorCodes.CannotConnectNow
                && Stopwatch.GetElapsedTime(started) < GiveUpAfter)
            {
                await Task.Delay(retry);
                retry = TimeSpan.FromTicks(Math.Min(LastRetry.Ticks, retry.Ticks * 2));
            }
        }
    }

    private const int MaxAttempts = 5;

    public override async ValueTask DisposeAsync()
    {
        await dataSource.DisposeAsync();
        turns.Dispose();
    }

    private static bool IsPlainIdentifier(string name)
        => name.Length is > 0 and < 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') && !char.IsAsciiDigit(name[0]);
}
