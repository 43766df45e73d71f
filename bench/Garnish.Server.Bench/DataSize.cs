using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Garnish.Server.Bench;

/// <summary>What the server's data takes on disk, the pictures' own bytes aside (their rows count), with the
/// share of each table where the database tells it.</summary>
internal sealed record DataSize(long Bytes, long PictureBytes, long LogBytes, IReadOnlyList<(string Table, long Bytes)> Tables)
{
    /// <summary>Bytes on disk without the pictures.</summary>
    public long DataBytes => Bytes - PictureBytes;

    /// <summary>The SQLite data folder: every file of the database, the log included, less the pictures' bytes.</summary>
    public static DataSize OfSqlite(string folder)
    {
        var files = Directory.GetFiles(folder, "garnish.db*");
        var total = files.Sum(f => new FileInfo(f).Length);
        var log = files.Where(f => f.EndsWith("-wal", StringComparison.Ordinal)).Sum(f => new FileInfo(f).Length);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "garnish.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COALESCE(SUM(length(data)), 0) FROM objects";
        return new DataSize(total, Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture), log, []);
    }

    /// <summary>The tables of one PostgreSQL schema with their indexes and TOAST.</summary>
    public static async Task<DataSize> OfPostgresAsync(string connectionString, string schema)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("""
            SELECT c.relname, pg_total_relation_size(c.oid) FROM pg_class c JOIN pg_namespace n ON n.oid = c.relnamespace
            WHERE n.nspname = @schema AND c.relkind = 'r' ORDER BY 2 DESC
            """, connection);
        command.Parameters.AddWithValue("schema", schema);
        var tables = new List<(string, long)>();
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                tables.Add((reader.GetString(0), reader.GetInt64(1)));
        }
        await using var pictures = new NpgsqlCommand($"SELECT COALESCE(SUM(octet_length(data)), 0) FROM {schema}.objects", connection);
        return new DataSize(tables.Sum(t => t.Item2), Convert.ToInt64(await pictures.ExecuteScalarAsync(), CultureInfo.InvariantCulture), 0, tables);
    }

    public string Breakdown() => Tables.Count == 0 ? "no breakdown by table" : string.Join(", ", Tables.Take(6).Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Table} {Megabytes(t.Bytes)}")));

    public static string Megabytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:F1} MB");
}
