/*
 * Builds an old-layout database with raw SQL, starts a test server on that same place, and reads
 * the outcome back over a plain connection. The folder (SQLite) or the schema (PostgreSQL) ties
 * the three steps together, so OpenAsync and TestServer.StartAsync must be given the same values.
 * The old rows have to be in place before the server starts, because its start is what converts
 * them.
 */
using System.Data.Common;
using Garnish.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Garnish.Server.Tests.Voting;

/// <summary>A database written by a version that kept servings in "served", a row per entry: starting
/// the server on it keeps every serving and its counted flag.</summary>
public sealed class ServingsMigrationTests
{
    /// <summary>
    /// One row is counted and one is not, so a conversion that set every flag alike would fail.
    /// Keep the rows sorted by entry: the read-back is ordered by entry and compared in sequence.
    /// </summary>
    private static readonly (string Entry, int Counted)[] OldRows = [("challengeEntries/r1/a", 1), ("challengeEntries/r1/b", 0)];

    [Theory, OnSqlite, OnPostgres]
    public async Task Servings_of_the_old_table_become_first_servings_with_their_counted_flags(string engine)
    {
        var folder = Directory.CreateTempSubdirectory("garnish-server-").FullName;
        // On PostgreSQL a random schema of 18 characters keeps runs apart in one database; on
        // SQLite the fresh folder does that, and the schema stays null.
        var schema = engine == StorageEngine.Postgres ? "t_" + Guid.NewGuid().ToString("N")[..16] : null;
        await using (var connection = await OpenAsync(engine, folder, schema, create: true))
        {
            await ExecuteAsync(connection, "CREATE TABLE served (run TEXT NOT NULL, uid TEXT NOT NULL, entry TEXT NOT NULL, counted INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (run, uid, entry))");
            foreach (var (entry, counted) in OldRows)
                await ExecuteAsync(connection, $"INSERT INTO served VALUES ('r1', 'judge', '{entry}', {counted})");
        }

        await using var server = await TestServer.StartAsync(engine, folder: folder, schema: schema);

        await using var after = await OpenAsync(engine, folder, schema, create: false);
        var rows = new List<(string, long, string, long)>();
        await using (var read = after.CreateCommand())
        {
            read.CommandText = "SELECT uid, seq, entry, counted FROM servings WHERE run = 'r1' ORDER BY entry";
            await using var reader = await read.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3)));
        }
        // Each old row must come back with seq 0, the number of a judge's first serving.
        Assert.Equal(OldRows.Select(r => ("judge", 0L, r.Entry, (long)r.Counted)), rows);
        await using var old = after.CreateCommand();
        // The old table must be gone as well. The PostgreSQL query looks only in the current
        // schema, since information_schema also lists tables of other schemas.
        old.CommandText = engine == StorageEngine.Postgres
            ? "SELECT count(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = 'served'"
            : "SELECT count(*) FROM sqlite_master WHERE name = 'served'";
        Assert.Equal(0L, Convert.ToInt64(await old.ExecuteScalarAsync()));
    }

    private static async Task<DbConnection> OpenAsync(string engine, string folder, string? schema, bool create)
    {
        DbConnection connection = engine == StorageEngine.Postgres
            ? new NpgsqlConnection(new NpgsqlConnectionStringBuilder(StorageEngine.PostgresConnectionString) { SearchPath = schema }.ConnectionString)
            : new SqliteConnection($"Data Source={Path.Combine(folder, "garnish.db")}");
        await connection.OpenAsync();
        // PostgreSQL accepts a search path naming a schema that does not exist yet, so the schema
        // can be created over the connection that will use it.
        if (create && schema is not null)
            await ExecuteAsync(connection, $"CREATE SCHEMA {schema}");
        return connection;
    }

    private static async Task ExecuteAsync(DbConnection connection, string text)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = text;
        await command.ExecuteNonQueryAsync();
    }
}
