/*
 * Builds a database in the old one-leaf-per-row layout by hand, starts the server on it and checks
 * that the tree reads back as expected. The order matters: folder and schema are chosen first, the
 * old table is filled over a direct connection that is then closed, and only after that does the
 * server start on the same place. A second direct connection finally confirms that the old table
 * is gone.
 */
using System.Data.Common;
using System.Text.Json.Nodes;
using Garnish.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Garnish.Server.Tests;

/// <summary>A database written by a version that kept the tree a leaf to a row, in "tree": starting the
/// server on it keeps every value as it read back before and drops what lay under an empty key, and the old table.</summary>
public sealed class TreeMigrationTests
{
    // (path, kind, num, str) as the old table held them: 1 false, 2 true, 3 number (its text in str), 4 string.
    private static readonly (string Path, int Kind, double? Number, string? Text)[] OldLeaves =
    [
        ("players/u1/currency/gold", 3, 120, "120"),
        ("players/u1/currency/diamond", 3, 5, "5"),
        ("players/u1/inventory/0/itemId", 4, null, "egg"),
        ("players/u1/inventory/1/itemId", 4, null, "leek"),
        ("players/u1/ratio", 3, 0.25, "0.25"),
        ("players/u1/on", 2, null, null),
        ("players/u2-x/name", 4, null, "Änna"),
        ("players/u2/off", 1, null, null),
        ("playerClosedEntry/u1/e1/userId", 4, null, "u1"),
        ("playerClosedEntry/u1/e1/seen", 3, 4, "4"),
        ("playerClosedEntry/u1/e2/userId", 4, null, "u2"),
        ("playerClosedEntry/u1//userId", 4, null, "x"),
        ("players/u1//junk", 4, null, "x"),
        ("motd", 4, null, "one"),
        ("challengeEntriesBest/r0/end", 3, 1893456000000, "1893456000000"),
        ("challengeEntriesBest/r0/01/userId", 4, null, "u1"),
    ];

    /// <summary>
    /// Children numbered 0 and 1 come back as an array, while "01" beside "end" stays an object
    /// key. "players/u2-x/name" sorts before "players/u2/off" as text, since "-" precedes "/", yet
    /// u2 and u2-x must remain two players. The leaves with "//" in their path appear nowhere.
    /// </summary>
    private static readonly (string Path, string Json)[] Expected =
    [
        ("players/u1", """{"currency":{"diamond":5,"gold":120},"inventory":[{"itemId":"egg"},{"itemId":"leek"}],"on":true,"ratio":0.25}"""),
        ("players", """{"u1":{"currency":{"diamond":5,"gold":120},"inventory":[{"itemId":"egg"},{"itemId":"leek"}],"on":true,"ratio":0.25},"u2":{"off":false},"u2-x":{"name":"Änna"}}"""),
        ("playerClosedEntry/u1", """{"e1":{"seen":4,"userId":"u1"},"e2":{"userId":"u2"}}"""),
        ("playerClosedEntry/u1/e1/seen", "4"),
        ("motd", "\"one\""),
        ("challengeEntriesBest", """{"r0":{"01":{"userId":"u1"},"end":1893456000000}}"""),
    ];

    [Theory, OnSqlite, OnPostgres]
    public async Task Leaves_of_the_old_table_read_back_as_before(string engine)
    {
        var folder = Directory.CreateTempSubdirectory("garnish-server-").FullName;
        // The schema is named here rather than left to StartAsync, which would otherwise make up
        // another one and find no old table in it.
        var schema = engine == StorageEngine.Postgres ? "t_" + Guid.NewGuid().ToString("N")[..16] : null;
        await using (var connection = await OpenAsync(engine, folder, schema, create: true))
        {
            await ExecuteAsync(connection, """
                CREATE TABLE tree (path TEXT PRIMARY KEY, parent TEXT NOT NULL, grand TEXT NOT NULL, name TEXT NOT NULL,
                kind INTEGER NOT NULL, num DOUBLE PRECISION, str TEXT)
                """);
            foreach (var (path, kind, number, text) in OldLeaves)
            {
                await using var insert = connection.CreateCommand();
                // parent, grand and name are left empty in every row, so the expected tree can
                // only be rebuilt from path.
                insert.CommandText = "INSERT INTO tree VALUES (@path, '', '', '', @kind, @num, @str)";
                foreach (var (name, value) in new (string, object?)[] { ("path", path), ("kind", kind), ("num", number), ("str", text) })
                {
                    var parameter = insert.CreateParameter();
                    parameter.ParameterName = name;
                    // ADO.NET needs DBNull for an SQL NULL; a plain null would not be sent as one.
                    parameter.Value = value ?? DBNull.Value;
                    insert.Parameters.Add(parameter);
                }
                await insert.ExecuteNonQueryAsync();
            }
        }

        await using var server = await TestServer.StartAsync(engine, folder: folder, schema: schema);
        var tree = server.Host.Services.GetRequiredService<Garnish.Server.Tree.TreeService>();
        // Parsing and rewriting the expected text gives both sides the same escaping, for instance
        // of the "Ä" in "Änna".
        foreach (var (path, json) in Expected)
            Assert.Equal(JsonNode.Parse(json)!.ToJsonString(), (await tree.ReadAsync(path))?.ToJsonString());

        // Declared after the server, this connection is closed before the server's disposal drops
        // the schema and deletes the folder.
        await using var after = await OpenAsync(engine, folder, schema, create: false);
        await using var old = after.CreateCommand();
        // Each engine keeps its list of tables elsewhere. On PostgreSQL the search is held to the
        // current schema, because other tests' schemas in the same database may have a "tree" of
        // their own.
        old.CommandText = engine == StorageEngine.Postgres
            ? "SELECT count(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = 'tree'"
            : "SELECT count(*) FROM sqlite_master WHERE name = 'tree'";
        Assert.Equal(0L, Convert.ToInt64(await old.ExecuteScalarAsync()));
    }

    /// <summary>
    /// Opens the database that the server uses: garnish.db in the data folder, or the given schema
    /// through the search path. PostgreSQL accepts a search path naming a schema that does not
    /// exist yet, so the same connection can create it and then fill it.
    /// </summary>
    private static async Task<DbConnection> OpenAsync(string engine, string folder, string? schema, bool create)
    {
        DbConnection connection = engine == StorageEngine.Postgres
            ? new NpgsqlConnection(new NpgsqlConnectionStringBuilder(StorageEngine.PostgresConnectionString) { SearchPath = schema }.ConnectionString)
            : new SqliteConnection($"Data Source={Path.Combine(folder, "garnish.db")}");
        await connection.OpenAsync();
        if (create && schema is not null)
            await ExecuteAsync(connection, $"CREATE SCHEMA {schema}");
        return connection;
    }

    /// <summary>
    /// Runs one statement without parameters; the schema's name has to be part of the text, since
    /// SQL takes parameters for values and not for names.
    /// </summary>
    private static async Task ExecuteAsync(DbConnection connection, string text)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = text;
        await command.ExecuteNonQueryAsync();
    }
}
