using System.Data.Common;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Server.Data;

namespace Garnish.Server.Tree;

/// <summary>
/// The tree's SQL, shared by both engines. The tree is stored a record to a row: a player's record, an entry,
/// a schedule is one row of table "records" holding its value as JSON text, at a fixed depth below each top
/// key (<see cref="RecordOf"/>); a scalar written above that depth is a row of its own. So reading or writing
/// a record is one row whatever its size, and no row lies below another. Paths are compared in byte order:
/// the rows of the subtree at P are P itself and the range [P + "/", P + "0"), since "0" follows "/".
/// </summary>
internal static class TreeRepository
{
    private const string SubtreeFilter = "(path = @p OR (path >= @lo AND path < @hi))";

    // Rows of one insert: a statement holds this many at most, whatever the engine's limit on parameters.
    private const int RowsPerInsert = 256;
    private const int LocksPerStatement = 1000;

    private static (string, object?)[] SubtreeParameters(string path)
        => [("@p", path), ("@lo", path + "/"), ("@hi", path + "0")];

    /// <summary>How deep records lie below each top key: an entry is one, not its run; a player's record is one.</summary>
    private static int RecordDepth(string topKey) => topKey is "challengeEntries" or "playerOpenEntry" or "playerClosedEntry" ? 3 : 2;

    /// <summary>The path of the record holding <paramref name="path"/>; null for a path above record depth.</summary>
    public static string? RecordOf(string path)
    {
        if (path.Length == 0)
            return null;
        var firstCut = path.IndexOf('/');
        var depth = RecordDepth(firstCut < 0 ? path : path[..firstCut]);
        var cut = -1;
        for (var segment = 1; segment <= depth; segment++)
        {
            cut = path.IndexOf('/', cut + 1);
            if (cut < 0)
                return segment == depth ? path : null;
        }
        return path[..cut];
    }

    public static async Task<JsonNode?> ReadAsync(DbConnection connection, DbTransaction? transaction, string path)
    {
        if (RecordOf(path) is { } record)
        {
            var text = await Sql.ScalarAsync(connection, transaction, "SELECT value FROM records WHERE path = @p", ("@p", record)) as string;
            return text is null ? null : Descend(JsonNode.Parse(text), path.Length == record.Length ? [] : TreePath.Split(path[(record.Length + 1)..]));
        }
        var rows = await Sql.ListAsync(connection, transaction,
            path.Length == 0 ? "SELECT path, value FROM records" : $"SELECT path, value FROM records WHERE {SubtreeFilter}",
            r => (Relative(path, r.GetString(0)), JsonNode.Parse(r.GetString(1))!),
            path.Length == 0 ? [] : SubtreeParameters(path));
        return TreeValues.Assemble(rows);
    }

    /// <summary>The records right below <paramref name="path"/> (a run's entries, the runs' best entries) that
    /// hold objects, in path order.</summary>
    public static Task<List<(string Path, string Json)>> ReadRecordsBelowAsync(DbConnection connection, DbTransaction? transaction, string path)
        => Sql.ListAsync(connection, transaction, "SELECT path, value FROM records WHERE path >= @lo AND path < @hi AND value LIKE '{%' ORDER BY path",
            r => (r.GetString(0), r.GetString(1)), ("@lo", path + "/"), ("@hi", path + "0"));

    /// <summary>The records at <paramref name="paths"/> that hold objects.</summary>
    public static Task<List<(string Path, string Json)>> ReadRecordsAsync(DbConnection connection, DbTransaction? transaction, SqlDialect dialect, IEnumerable<string> paths)
        => Sql.ListAsync(connection, transaction,
            $"SELECT path, value FROM records WHERE path IN (SELECT value ->> 0 FROM {Elements(dialect)}) AND value LIKE '{{%'",
            r => (r.GetString(0), r.GetString(1)), ("@rows", Rows(paths)));

    /// <summary>
    /// Locks the records of <paramref name="paths"/> until the transaction ends, and shares the locks of
    /// everything above them, in one statement and in one order: replaces of one record take turns, a replace of
    /// a whole subtree (a run) waits for the writes inside it and they for it, and writes of different records
    /// (two entries of one run) never wait for each other. Otherwise, where transactions commit side by side,
    /// two replaces of one record each read it, change it and write it back, and the second would undo the first.
    /// </summary>
    public static async Task LockAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, IEnumerable<string> paths)
    {
        if (dialect.KeyLock.Length == 0)
            return;
        var locks = new SortedDictionary<string, bool>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var record = RecordOf(path) ?? path;
            locks[record] = true;
            foreach (var above in TreePath.Ancestors(record).Prepend(""))
                locks.TryAdd(above, false);
        }
        // A statement selects at most so many calls (PostgreSQL takes 1,664); taken one statement after the
        // other, the locks still come in the one order.
        foreach (var chunk in locks.Chunk(LocksPerStatement))
        {
            var calls = chunk.Select((l, i) => string.Format(CultureInfo.InvariantCulture, l.Value ? dialect.KeyLock : dialect.SharedKeyLock, $"@k{i}"));
            await Sql.ExecuteAsync(connection, transaction, $"SELECT {string.Join(", ", calls)}", [.. chunk.Select((l, i) => ($"@k{i}", (object?)l.Key))]);
        }
    }

    /// <summary>Replaces whatever lies at <paramref name="path"/> by <paramref name="leaves"/>;
    /// a scalar on an ancestor gives way, as the path now holds an object. A few statements, however many
    /// leaves: within a record, it is read and written back whole (a whole record is written in one round trip
    /// with the ancestors' scalars it replaces); above, the old rows go in one statement and the new records
    /// come in one per <see cref="RowsPerInsert"/>. <paramref name="locked"/>: the caller holds the path's
    /// lock already (<see cref="LockAsync"/>).</summary>
    public static async Task ReplaceAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, string path, IReadOnlyList<TreeLeaf> leaves, bool locked = false)
    {
        if (!locked)
            await LockAsync(connection, transaction, dialect, [path]);
        if (RecordOf(path) is { } record)
        {
            // A write of the whole record (a cloud save) keeps nothing of it, so it need not be read.
            var current = path.Length == record.Length ? [] : await ReadLeavesAsync(connection, transaction, dialect, [record]);
            var kept = current.GetValueOrDefault(record, [])
                .Where(leaf => !TreePath.IsWithin(leaf.Path, path) && !TreePath.IsWithin(path, leaf.Path))
                .Concat(leaves).ToList();
            if (kept.Count == 0)
            {
                await DeleteAncestorsAsync(connection, transaction, record);
                await StoreAsync(connection, transaction, [(record, kept)]);
                return;
            }
            var (ancestorsText, ancestorsParameters) = AncestorsDelete(record);
            await Sql.ExecuteAsync(connection, transaction, ancestorsText + InsertText(1, upsert: true),
                [.. ancestorsParameters, ("@p0", record), ("@v0", RecordText(record, kept))]);
            return;
        }
        await DeleteAncestorsAsync(connection, transaction, path);
        if (path.Length == 0)
            await Sql.ExecuteAsync(connection, transaction, "DELETE FROM records");
        else
            await Sql.ExecuteAsync(connection, transaction, $"DELETE FROM records WHERE {SubtreeFilter}", SubtreeParameters(path));
        await StoreAsync(connection, transaction, [.. leaves.GroupBy(leaf => RecordOf(leaf.Path) ?? leaf.Path, StringComparer.Ordinal).Select(g => (g.Key, g.ToList()))]);
    }

    /// <summary>Replaces each of <paramref name="records"/> whole by its leaves (none removes it), in a few
    /// statements however many there are, as the closer moves a run's thousands of entries at once. The caller
    /// holds the locks of the records or of a node above them (<see cref="LockAsync"/>).</summary>
    public static async Task ReplaceRecordsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<(string Record, List<TreeLeaf> Leaves)> records)
    {
        if (records.FirstOrDefault(r => RecordOf(r.Record) != r.Record) is { Record: { } notRecord })
            throw new ArgumentException($"\"{notRecord}\" is not a whole record", nameof(records));
        // Scalars on the ancestors give way, each ancestor once.
        var ancestors = records.SelectMany(r => TreePath.Ancestors(r.Record)).Distinct(StringComparer.Ordinal).ToList();
        foreach (var chunk in ancestors.Chunk(RowsPerInsert))
            await Sql.ExecuteAsync(connection, transaction, $"DELETE FROM records WHERE path IN ({string.Join(", ", chunk.Select((_, i) => $"@a{i}"))})",
                [.. chunk.Select((a, i) => ($"@a{i}", (object?)a))]);
        foreach (var chunk in records.Chunk(RowsPerInsert))
            await StoreAsync(connection, transaction, chunk);
    }

    /// <summary>Adds each delta to the whole number at its path (absent counts as 0); given
    /// <paramref name="parentMark"/>, only where the path's parent still has a child of that name. Paths must be
    /// distinct; callers pass them sorted, so concurrent transactions lock their records in one order. Where the
    /// database can change a member of a record's JSON in place, numbers that are members of their record are
    /// added to by one statement each, without reading the record out; the others are read and written back.
    /// Answers the paths added to.</summary>
    public static async Task<List<string>> IncrementAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, IReadOnlyList<(string Path, long Delta)> deltas, string? parentMark = null)
    {
        var added = new List<string>(deltas.Count);
        if (deltas.Count == 0)
            return added;
        var byRecord = deltas.GroupBy(d => RecordOf(d.Path) ?? d.Path, StringComparer.Ordinal).ToList();
        if (dialect.JsonNumberEdit.Length > 0)
        {
            var left = new List<IGrouping<string, (string Path, long Delta)>>();
            foreach (var record in byRecord)
            {
                if (await AddInPlaceAsync(connection, transaction, dialect, record.Key, [.. record], parentMark))
                    added.AddRange(record.Select(d => d.Path));
                else
                    left.Add(record);
            }
            byRecord = left;
        }
        var current = await ReadLeavesAsync(connection, transaction, dialect, byRecord.Select(g => g.Key));
        var changed = new List<(string, List<TreeLeaf>)>();
        foreach (var record in byRecord)
        {
            var leaves = current.GetValueOrDefault(record.Key, []);
            var any = false;
            foreach (var (path, delta) in record)
            {
                if (parentMark is not null && !leaves.Any(leaf => leaf.Path == TreePath.Parent(path) + "/" + parentMark))
                    continue;
                var number = leaves.FirstOrDefault(leaf => leaf.Path == path).Number ?? 0;
                leaves.RemoveAll(leaf => TreePath.IsWithin(leaf.Path, path) || TreePath.IsWithin(path, leaf.Path));
                var sum = number + delta;
                leaves.Add(new TreeLeaf(path, TreeLeaf.NumberKind, sum, ((long)sum).ToString(CultureInfo.InvariantCulture)));
                added.Add(path);
                any = true;
            }
            if (any)
                changed.Add((record.Key, leaves));
        }
        await StoreAsync(connection, transaction, changed);
        return added;
    }

    // Adds to numbers that are members of the record (named plainly), all present, in one statement; false when
    // that does not apply, and nothing was written.
    private static async Task<bool> AddInPlaceAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, string record, List<(string Path, long Delta)> deltas, string? parentMark)
    {
        var members = deltas.Select(d => d.Path.Length > record.Length + 1 && d.Path.StartsWith(record + "/", StringComparison.Ordinal) ? d.Path[(record.Length + 1)..] : "").ToList();
        if (members.Any(m => m.Length == 0 || !m.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            || (parentMark is not null && !parentMark.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')))
            return false;
        var conditions = members.Select(m => string.Format(CultureInfo.InvariantCulture, dialect.NumberMember, "value", m)).ToList();
        if (parentMark is not null)
            conditions.Add(string.Format(CultureInfo.InvariantCulture, dialect.ScalarMember, "value", parentMark));
        var edit = string.Format(CultureInfo.InvariantCulture, dialect.JsonNumberEdit, "value",
            string.Join(", ", members.Select((m, i) => string.Format(CultureInfo.InvariantCulture, dialect.JsonNumberEditMember, m, $"@d{i}", "value"))));
        return await Sql.ExecuteAsync(connection, transaction, $"UPDATE records SET value = {edit} WHERE path = @p AND {string.Join(" AND ", conditions)}",
            [("@p", record), .. deltas.Select((d, i) => ($"@d{i}", (object?)d.Delta))]) == 1;
    }

    /// <summary>The children of <paramref name="path"/> ordered by their child <paramref name="orderBy"/>
    /// (children without it first), optionally only those whose child equals <paramref name="equalTo"/>,
    /// optionally only the last <paramref name="limitToLast"/>. Members come in that order.</summary>
    public static async Task<JsonObject> QueryAsync(DbConnection connection, string path, string orderBy, TreeLeaf? equalTo, int? limitToLast)
    {
        var value = await ReadAsync(connection, null, path);
        IEnumerable<(string Key, JsonNode Child)> children = value switch
        {
            JsonObject members => members.Select(m => (m.Key, m.Value!)),
            JsonArray items => items.Select((item, i) => (i.ToString(CultureInfo.InvariantCulture), item!)).Where(c => c.Item2 is not null),
            _ => [],
        };
        var keyed = new List<(string Key, TreeLeaf Order, JsonNode Child)>();
        var lacking = new List<(string Key, JsonNode Child)>();
        foreach (var (key, child) in children)
        {
            if (Descend(child, [orderBy], copy: false) is not JsonValue order)
            {
                lacking.Add((key, child));
                continue;
            }
            var leaf = TreeValues.ToLeaf(orderBy, order);
            if (equalTo is not { } wanted || Matches(leaf, wanted))
                keyed.Add((key, leaf, child));
        }
        keyed.Sort((a, b) => QueryOrder(a.Order, a.Key, b.Order, b.Key));
        if (limitToLast is { } last && keyed.Count > last)
            keyed.RemoveRange(0, keyed.Count - last);

        var result = new JsonObject();
        // Children lacking the ordering child sort first; they appear only while the limit leaves room.
        if (equalTo is null && value is JsonObject && (limitToLast is null || keyed.Count < limitToLast))
        {
            var room = limitToLast is { } n ? n - keyed.Count : lacking.Count;
            foreach (var (key, child) in lacking.Skip(Math.Max(0, lacking.Count - room)))
                result[key] = child.DeepClone();
        }
        foreach (var (key, _, child) in keyed)
            result[key] = child.DeepClone();
        return result;
    }

    /// <summary>Moves a tree stored as one row per leaf (table "tree", as earlier versions kept it) into
    /// records, and drops that table; answers how many leaves moved and how many lay under an empty key, which
    /// no rule allows and which stay behind.</summary>
    public static async Task<(int Moved, int Dropped)> MoveLeafRowsAsync(DbConnection connection, DbTransaction transaction)
    {
        var leaves = await Sql.ListAsync(connection, transaction, "SELECT path, kind, num, str FROM tree",
            r => new TreeLeaf(r.GetString(0), r.GetInt32(1), r.IsDBNull(2) ? null : r.GetDouble(2), r.IsDBNull(3) ? null : r.GetString(3)));
        var valid = leaves.Where(leaf => !leaf.Path.Split('/').Any(segment => segment.Length == 0)).ToList();
        foreach (var group in valid.GroupBy(leaf => RecordOf(leaf.Path) ?? leaf.Path, StringComparer.Ordinal).Chunk(RowsPerInsert))
            await InsertAsync(connection, transaction, [.. group.Select(g => (g.Key, RecordText(g.Key, g.ToList())))]);
        await Sql.ExecuteAsync(connection, transaction, "DROP TABLE tree");
        return (valid.Count, leaves.Count - valid.Count);
    }

    // Reads records to change, locked until the transaction ends where transactions commit side by side
    // (a fold of votes may be adding to the same entry).
    private static async Task<Dictionary<string, List<TreeLeaf>>> ReadLeavesAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, IEnumerable<string> records)
    {
        var rows = await Sql.ListAsync(connection, transaction,
            $"SELECT path, value FROM records WHERE path IN (SELECT value ->> 0 FROM {Elements(dialect)}) ORDER BY path{dialect.RowLock}",
            r => (Path: r.GetString(0), Value: r.GetString(1)), ("@rows", Rows(records)));
        var found = new Dictionary<string, List<TreeLeaf>>(StringComparer.Ordinal);
        foreach (var (path, value) in rows)
        {
            var leaves = new List<TreeLeaf>();
            TreeValues.Flatten(path, JsonNode.Parse(value), leaves);
            found[path] = leaves;
        }
        return found;
    }

    // Writes each record as its leaves make it; a record left without leaves goes.
    private static async Task StoreAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<(string Record, List<TreeLeaf> Leaves)> records)
    {
        var gone = records.Where(r => r.Leaves.Count == 0).Select(r => r.Record).ToList();
        if (gone.Count > 0)
            await Sql.ExecuteAsync(connection, transaction, $"DELETE FROM records WHERE path IN ({string.Join(", ", gone.Select((_, i) => $"@g{i}"))})",
                [.. gone.Select((g, i) => ($"@g{i}", (object?)g))]);
        foreach (var chunk in records.Where(r => r.Leaves.Count > 0).Chunk(RowsPerInsert))
            await InsertAsync(connection, transaction, [.. chunk.Select(r => (r.Record, RecordText(r.Record, r.Leaves)))], upsert: true);
    }

    private static async Task InsertAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<(string Path, string Value)> rows, bool upsert = false)
    {
        if (rows.Count == 0)
            return;
        var parameters = new (string, object?)[rows.Count * 2];
        for (var i = 0; i < rows.Count; i++)
        {
            parameters[i * 2] = ($"@p{i}", rows[i].Path);
            parameters[i * 2 + 1] = ($"@v{i}", rows[i].Value);
        }
        await Sql.ExecuteAsync(connection, transaction, InsertText(rows.Count, upsert), parameters);
    }

    // Rows named @p0, @v0, @p1, ...
    private static string InsertText(int rows, bool upsert)
        => $"INSERT INTO records (path, value) VALUES {string.Join(", ", Enumerable.Range(0, rows).Select(i => $"(@p{i}, @v{i})"))}{(upsert ? " ON CONFLICT (path) DO UPDATE SET value = excluded.value" : "")}";

    // Letters beyond ASCII are stored as they are, not escaped to six bytes each.
    private static readonly JsonSerializerOptions StoredText = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // The value of a record as it reads back: the leaves assembled, keys in order, arrays where keys count up.
    private static string RecordText(string record, List<TreeLeaf> leaves)
        => TreeValues.Assemble(leaves.Select(leaf => (Relative(record, leaf.Path), leaf.Kind, leaf.Text)))!.ToJsonString(StoredText);

    // Scalars on the ancestors of a path give way to what is written below them.
    private static async Task DeleteAncestorsAsync(DbConnection connection, DbTransaction transaction, string path)
    {
        var (text, parameters) = AncestorsDelete(path);
        if (text.Length > 0)
            await Sql.ExecuteAsync(connection, transaction, text.TrimEnd(), parameters);
    }

    // The statement of the above, ending in "; " so another may follow in the same command; empty for a top key.
    private static (string Text, (string, object?)[] Parameters) AncestorsDelete(string path)
    {
        var ancestors = TreePath.Ancestors(path).ToList();
        return ancestors.Count == 0 ? ("", []) : ($"DELETE FROM records WHERE path IN ({string.Join(", ", ancestors.Select((_, i) => $"@a{i}"))}); ",
            [.. ancestors.Select((a, i) => ($"@a{i}", (object?)a))]);
    }

    // The value below a node, by keys (array members by index); a copy, so that it may go into another tree.
    private static JsonNode? Descend(JsonNode? node, string[] keys, bool copy = true)
    {
        foreach (var key in keys)
        {
            node = node switch
            {
                JsonObject members => members[key],
                JsonArray items => int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < items.Count
                    && index.ToString(CultureInfo.InvariantCulture) == key ? items[index] : null,
                _ => null,
            };
        }
        return copy && keys.Length > 0 ? node?.DeepClone() : node;
    }

    private static bool Matches(TreeLeaf leaf, TreeLeaf wanted) => wanted.Kind switch
    {
        TreeLeaf.NumberKind => leaf.Kind == TreeLeaf.NumberKind && leaf.Number == wanted.Number,
        TreeLeaf.StringKind => leaf.Kind == TreeLeaf.StringKind && leaf.Text == wanted.Text,
        _ => leaf.Kind == wanted.Kind,
    };

    // False, true, numbers by value, strings; ties by the number's text, then by key. Texts compare by their
    // UTF-8 bytes, as the databases compare them.
    private static int QueryOrder(TreeLeaf a, string aKey, TreeLeaf b, string bKey)
    {
        var order = a.Kind.CompareTo(b.Kind);
        if (order == 0 && a.Kind == TreeLeaf.NumberKind)
            order = a.Number!.Value.CompareTo(b.Number!.Value);
        if (order == 0)
            order = TreePath.ByteOrder.Compare(a.Text, b.Text);
        return order != 0 ? order : TreePath.ByteOrder.Compare(aKey, bKey);
    }

    private static string Elements(SqlDialect dialect) => string.Format(CultureInfo.InvariantCulture, dialect.JsonElements, "@rows");

    // Many values travel as one JSON array of one-member arrays.
    private static string Rows(IEnumerable<string> values) => new JsonArray([.. values.Select(v => (JsonNode)new JsonArray(v))]).ToJsonString();

    private static string Relative(string basePath, string path)
        => basePath.Length == 0 ? path : path.Length == basePath.Length ? "" : path[(basePath.Length + 1)..];
}
