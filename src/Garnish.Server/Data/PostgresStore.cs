using System.Data.Common;
using Npgsql;

namespace Garnish.Server.Data;

/// <summary>PostgreSQL: every write is its own transaction on a pooled connection, so several server
/// instances can share one database. The tables live in their own schema.</summary>
internal sealed class PostgresStore : SqlStore
{
    private readonly NpgsqlDataSource dataSource;

    private PostgresStore(NpgsqlDataSource dataSource) => this.dataSource = dataSource;

    public static async Task<PostgresStore> OpenAsync(string connectionString, string schema)
    {
        if (!IsPlainIdentifier(schema))
            throw new ArgumentException($"PostgreSQL schema name \"{schema}\" must be letters, digits and underscores");
        await using (var setup = new NpgsqlConnection(connectionString))
        {
            await setup.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS {schema}", setup);
            try
            {
                await create.ExecuteNonQueryAsync();
            }
            catch (PostgresException race) when (race.SqlState == PostgresErrorCodes.UniqueViolation)
            {
                // Another instance created it at the same moment.
            }
        }
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema };
        // The same few statements run all the time: prepared once per connection, they skip planning.
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 128;
        // Each execution is planned for the tables as they are then: a plan kept from when a table was small (a new
        // database filling up) would go on reading it whole on every execution long after it had grown.
        builder.Options = $"{builder.Options} -c plan_cache_mode=force_custom_plan".Trim();
        // Nothing here changes a connection's session, so a connection back in the pool needs no reset.
        builder.NoResetOnClose = true;
        return new PostgresStore(NpgsqlDataSource.Create(builder.ConnectionString));
    }

    public override SqlDialect Dialect => SqlDialect.Postgres;

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = await dataSource.OpenConnectionAsync();
        return await work(connection);
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await dataSource.OpenConnectionAsync();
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
    }

    private const int MaxAttempts = 5;

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();

    private static bool IsPlainIdentifier(string name)
        => name.Length is > 0 and < 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') && !char.IsAsciiDigit(name[0]);
}
