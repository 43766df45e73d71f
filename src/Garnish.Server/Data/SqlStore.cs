using System.Data.Common;

namespace Garnish.Server.Data;

/// <summary>A SQL database behind the server: reads on pooled connections, writes as transactions.</summary>
internal abstract class SqlStore : IAsyncDisposable
{
    public abstract SqlDialect Dialect { get; }

    public abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work);

    /// <summary>Runs <paramref name="work"/> in a transaction; a throwing work writes nothing.</summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work);

    public abstract ValueTask DisposeAsync();

    /// <summary>Creates the tables and moves what older versions stored; answers how many stored values no
    /// rule allows were dropped on the way.</summary>
    public async Task<int> InitializeAsync()
    {
        foreach (var statement in Schema.Statements(Dialect))
            await WriteAsync(async (connection, transaction) => await Sql.ExecuteAsync(connection, transaction, statement));
        return await Schema.MigrateAsync(this);
    }
}
