/*
 * Copies a server's database into text so that tests can compare its state as plain lines.
 * TakeAsync asks the engine for its table names, reads each table and is the way to get an
 * instance, as the constructor is private; Rows then filters and prints the copy without touching
 * the database. Tables are read by separate calls, so take a snapshot while nothing is writing if
 * the tables must agree with each other.
 */
using System.Globalization;
using System.Text;
using Garnish.Server.Data;

namespace Garnish.Server.Tests.Fuzz;

/// <summary>Every row of every table of a server's database, as text, keyed by table.</summary>
public sealed class DatabaseSnapshot
{
    private DatabaseSnapshot(Dictionary<string, List<Dictionary<string, string>>> tables) => Tables = tables;

    public IReadOnlyDictionary<string, List<Dictionary<string, string>>> Tables { get; }

    internal static async Task<DatabaseSnapshot> TakeAsync(SqlStore store)
    {
        // Each engine keeps its table list elsewhere; on the second one the current schema is the
        // limit, which leaves out the system tables.
        var names = await store.ReadAsync(c => Sql.ListAsync(c, null, store.Dialect == SqlDialect.Sqlite
            ? "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name"
            : "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() ORDER BY table_name", r => r.GetString(0)));
        var tables = new Dictionary<string, List<Dictionary<string, string>>>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            tables[name] = await store.ReadAsync(c => Sql.ListAsync(c, null, $"SELECT * FROM {name}", r =>
            {
                // Values become text that does not depend on the machine's culture: bytes as
                // Base64, numbers and dates in invariant form, and a database null as the word
                // NULL.
                var row = new Dictionary<string, string>(StringComparer.Ordinal);
                for (var i = 0; i < r.FieldCount; i++)
                    row[r.GetName(i)] = r.IsDBNull(i) ? "NULL" : r.GetValue(i) switch
                    {
                        byte[] bytes => Convert.ToBase64String(bytes),
                        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
                        var other => other.ToString()!,
                    };
                return row;
            }));
        }
        return new DatabaseSnapshot(tables);
    }

    /// <summary>The rows of this snapshot for which <paramref name="keep"/> holds, one line each, sorted.</summary>
    public List<string> Rows(Func<string, IReadOnlyDictionary<string, string>, bool> keep)
    {
        var lines = new List<string>();
        foreach (var (table, rows) in Tables)
        {
            foreach (var row in rows.Where(r => keep(table, r)))
            {
                // Columns go in name order, whatever order the table has them in: a row of t with
                // b=2 and a=1 gives "t a=1 b=2".
                var line = new StringBuilder(table);
                foreach (var (column, value) in row.OrderBy(c => c.Key, StringComparer.Ordinal))
                    line.Append(' ').Append(column).Append('=').Append(value);
                lines.Add(line.ToString());
            }
        }
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }
}
