using System.Data.Common;
using System.Text.Json.Nodes;
using Garnish.Server.Data;

namespace Garnish.Server.Tree;

/// <summary>The tree's SQL, shared by both engines. Paths are compared in byte order: the rows of the
/// subtree at P are P itself and the range [P + "/", P + "0"), since "0" follows "/".</summary>
internal static class TreeRepository
{
    private const string SubtreeFilter = "(path = @p OR (path >= @lo AND path < @hi))";

    private static (string, object?)[] SubtreeParameters(string path)
        => [("@p", path), ("@lo", path + "/"), ("@hi", path + "0")];

    public static async Task<JsonNode?> ReadAsync(DbConnection connection, DbTransaction? transaction, string path)
    {
        var sql = path.Length == 0
            ? "SELECT path, kind, str FROM tree"
            : $"SELECT path, kind, str FROM tree WHERE {SubtreeFilter}";
        var rows = await Sql.ListAsync(connection, transaction, sql,
            r => (Relative(path, r.GetString(0)), r.GetInt32(1), r.IsDBNull(2) ? null : r.GetString(2)),
            path.Length == 0 ? [] : SubtreeParameters(path));
        return TreeValues.Assemble(rows);
    }

    public static async Task<bool> ExistsAsync(DbConnection connection, DbTransaction? transaction, string path)
        => await Sql.ScalarAsync(connection, transaction, $"SELECT 1 FROM tree WHERE {SubtreeFilter} LIMIT 1", SubtreeParameters(path)) is not null;

    /// <summary>
    /// Locks the records of <paramref name="paths"/> (their first two segments: a player's record, a run) until
    /// the transaction ends, in one order, so replaces of one record take turns. Otherwise, where transactions
    /// commit side by side, two replaces of one path each delete the rows they see and insert theirs: the
    /// second then finds the first's rows there (a duplicate key) or leaves a mix of both values.
    /// </summary>
    public static async Task LockAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, IEnumerable<string> paths)
    {
        if (dialect.KeyLock.Length == 0)
            return;
        foreach (var record in paths.Select(p => string.Join('/', TreePath.Split(p).Take(2))).Distinct().Order(StringComparer.Ordinal))
            await Sql.ExecuteAsync(connection, transaction, dialect.KeyLock, ("@key", record));
    }

    // Rows of one insert: a statement holds this many leaves at most, whatever engine's limit on parameters.
    private const int LeavesPerInsert = 256;

    /// <summary>Replaces whatever lies at <paramref name="path"/> by <paramref name="leaves"/>;
    /// a scalar on an ancestor gives way, as the path now holds an object. A few statements, however many
    /// leaves: the ancestors go in one, the old subtree in one, the leaves in one per <see cref="LeavesPerInsert"/>.</summary>
    public static async Task ReplaceAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, string path, IReadOnlyList<TreeLeaf> leaves)
    {
        await LockAsync(connection, transaction, dialect, [path]);
        var ancestors = TreePath.Ancestors(path).ToList();
        if (ancestors.Count > 0)
            await Sql.ExecuteAsync(connection, transaction, $"DELETE FROM tree WHERE path IN ({string.Join(", ", ancestors.Select((_, i) => $"@a{i}"))})",
                [.. ancestors.Select((a, i) => ($"@a{i}", (object?)a))]);
        if (path.Length == 0)
            await Sql.ExecuteAsync(connection, transaction, "DELETE FROM tree");
        else
            await Sql.ExecuteAsync(connection, transaction, $"DELETE FROM tree WHERE {SubtreeFilter}", SubtreeParameters(path));
        for (var first = 0; first < leaves.Count; first += LeavesPerInsert)
            await InsertAsync(connection, transaction, leaves, first, Math.Min(LeavesPerInsert, leaves.Count - first));
    }

    private static async Task InsertAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<TreeLeaf> leaves, int first, int count)
    {
        var parameters = new (string, object?)[count * 7];
        var rows = new string[count];
        for (var i = 0; i < count; i++)
        {
            var leaf = leaves[first + i];
            var parent = TreePath.Parent(leaf.Path);
            parameters[i * 7] = ($"@p{i}", leaf.Path);
            parameters[i * 7 + 1] = ($"@r{i}", parent);
            parameters[i * 7 + 2] = ($"@g{i}", parent.Length == 0 ? "" : TreePath.Parent(parent));
            parameters[i * 7 + 3] = ($"@n{i}", TreePath.Name(leaf.Path));
            parameters[i * 7 + 4] = ($"@k{i}", leaf.Kind);
            parameters[i * 7 + 5] = ($"@u{i}", leaf.Number);
            parameters[i * 7 + 6] = ($"@s{i}", leaf.Text);
            rows[i] = $"(@p{i}, @r{i}, @g{i}, @n{i}, @k{i}, @u{i}, @s{i})";
        }
        await Sql.ExecuteAsync(connection, transaction, $"INSERT INTO tree (path, parent, grand, name, kind, num, str) VALUES {string.Join(", ", rows)}", parameters);
    }

    /// <summary>Adds each delta to the whole number at its path (absent counts as 0) in one statement, so
    /// concurrent counts never lose an increment; given <paramref name="parentMark"/>, only where the path's
    /// parent still has a child of that name. Paths must be distinct; rows are taken in the order given:
    /// callers pass them sorted, so concurrent transactions lock them in one order.</summary>
    public static async Task IncrementAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, IReadOnlyList<(string Path, long Delta)> deltas, string? parentMark = null)
    {
        if (deltas.Count == 0)
            return;
        var sum = "COALESCE(tree.num, 0) + excluded.num";
        var sumText = dialect == SqlDialect.Postgres ? $"CAST(CAST({sum} AS BIGINT) AS TEXT)" : $"CAST(CAST({sum} AS INTEGER) AS TEXT)";
        var rows = new JsonArray();
        foreach (var (path, delta) in deltas)
        {
            var parent = TreePath.Parent(path);
            rows.Add(new JsonArray(path, parent, TreePath.Parent(parent), TreePath.Name(path), delta));
        }
        // The WHERE also tells SQLite the ON CONFLICT belongs to the insert, not to a join.
        await Sql.ExecuteAsync(connection, transaction,
            $"""
            INSERT INTO tree (path, parent, grand, name, kind, num, str)
            SELECT value ->> 0, value ->> 1, value ->> 2, value ->> 3, 3, CAST(value ->> 4 AS DOUBLE PRECISION), value ->> 4
            FROM {string.Format(System.Globalization.CultureInfo.InvariantCulture, dialect.JsonElements, "@rows")}
            WHERE {(parentMark is null ? "true" : "EXISTS (SELECT 1 FROM tree AS marked WHERE marked.path = (value ->> 1) || @mark)")}
            ON CONFLICT (path) DO UPDATE SET kind = 3, str = {sumText}, num = {sum}
            """,
            parentMark is null ? [("@rows", rows.ToJsonString())] : [("@rows", rows.ToJsonString()), ("@mark", "/" + parentMark)]);
    }

    /// <summary>The children of <paramref name="path"/> ordered by their child <paramref name="orderBy"/>
    /// (children without it first), optionally only those whose child equals <paramref name="equalTo"/>,
    /// optionally only the last <paramref name="limitToLast"/>. Members come in that order.</summary>
    public static async Task<JsonObject> QueryAsync(DbConnection connection, string path, string orderBy, TreeLeaf? equalTo, int? limitToLast)
    {
        var filter = "grand = @grand AND name = @name";
        var parameters = new List<(string, object?)> { ("@grand", path), ("@name", orderBy) };
        if (equalTo is { } wanted)
        {
            switch (wanted.Kind)
            {
                case TreeLeaf.NumberKind:
                    filter += " AND kind = 3 AND num = @num";
                    parameters.Add(("@num", wanted.Number));
                    break;
                case TreeLeaf.StringKind:
                    filter += " AND kind = 4 AND str = @str";
                    parameters.Add(("@str", wanted.Text));
                    break;
                default:
                    filter += " AND kind = @kind";
                    parameters.Add(("@kind", wanted.Kind));
                    break;
            }
        }
        var order = limitToLast is null ? "kind, num, str, parent" : "kind DESC, num DESC, str DESC, parent DESC";
        var limit = limitToLast is { } count ? $" LIMIT {count}" : "";
        var keyed = await Sql.ListAsync(connection, null, $"SELECT parent FROM tree WHERE {filter} ORDER BY {order}{limit}",
            r => r.GetString(0), [.. parameters]);
        if (limitToLast is not null)
            keyed.Reverse();

        var result = new JsonObject();
        if (equalTo is null && (limitToLast is null || keyed.Count < limitToLast))
        {
            // Children lacking the ordering child sort first; they appear only while the limit leaves room.
            var withKey = keyed.Select(TreePath.Name).ToHashSet(StringComparer.Ordinal);
            if (await ReadAsync(connection, null, path) is JsonObject all)
            {
                var lacking = all.Where(m => !withKey.Contains(m.Key)).Select(m => m.Key).ToList();
                var room = limitToLast is { } n ? n - keyed.Count : lacking.Count;
                foreach (var key in lacking.Skip(Math.Max(0, lacking.Count - room)))
                    result[key] = all[key]!.DeepClone();
            }
        }
        foreach (var childPath in keyed)
            result[TreePath.Name(childPath)] = await ReadAsync(connection, null, childPath);
        return result;
    }

    private static string Relative(string basePath, string path)
        => basePath.Length == 0 ? path : path.Length == basePath.Length ? "" : path[(basePath.Length + 1)..];
}
