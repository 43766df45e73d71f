/*
 * Turns JSON values into flat leaf rows for storage and builds JSON from such rows again. On a
 * write, ResolveServerValues first fills in the server time, then Flatten walks the result down to
 * its scalars and ToLeaf encodes each one under its full path. On a read, ToNode decodes the rows
 * and Assemble hangs them into a temporary tree of Branch objects, which turns itself into nested
 * objects and arrays. Rows carry no mark for arrays, so TryIndex and CompareKeys decide from the
 * keys alone what becomes an array and in which order members come. No state is kept between
 * calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Server.Http;

namespace Garnish.Server.Tree;

/// <summary>Converts between JSON values and the leaf rows of the tree.</summary>
internal static class TreeValues
{
    /// <summary>A copy of <paramref name="value"/> in which every placeholder {".sv": "timestamp"} is the
    /// server time <paramref name="nowMs"/>.</summary>
    public static JsonNode? ResolveServerValues(JsonNode? value, long nowMs) => value switch
    {
        JsonObject placeholder when IsServerTimestamp(placeholder) => JsonValue.Create(nowMs),
        JsonObject members => new JsonObject(members.Select(m => KeyValuePair.Create(m.Key, ResolveServerValues(m.Value, nowMs)))),
        JsonArray items => new JsonArray([.. items.Select(item => ResolveServerValues(item, nowMs))]),
        _ => value?.DeepClone(),
    };

    /// <summary>Flattens <paramref name="value"/> written at <paramref name="path"/> into leaves;
    /// null and empty objects vanish, as they do on reading.</summary>
    public static void Flatten(string path, JsonNode? value, List<TreeLeaf> leaves)
        => Flatten(path, value, leaves, TreePath.Split(path).Length);

    /// <summary>
    /// The depth starts at the segment count of the path written to, so the limit counts from the
    /// root of the tree and not from the value. Passing it down saves splitting the path again at
    /// each level.
    /// </summary>
    private static void Flatten(string path, JsonNode? value, List<TreeLeaf> leaves, int depth)
    {
        // Tested before the switch, so even a null below the limit is refused, and the recursion
        // ends here for deeply nested input.
        if (depth > TreePath.MaxDepth)
            throw ApiException.BadRequest($"value nested deeper than {TreePath.MaxDepth} levels");
        switch (value)
        {
            case null:
                return;
            case JsonObject members:
                foreach (var (key, child) in members)
                {
                    // Checked before the join, because the key becomes part of a path that
                    // Assemble later splits at each slash. A key whose child is null is checked
                    // too, though it leaves no row.
                    TreePath.ValidateKey(key);
                    Flatten(TreePath.Join(path, key), child, leaves, depth + 1);
                }
                return;
            case JsonArray items:
                // Items are stored under their index, and a null item leaves no row but keeps its
                // number: [5, null, 7] gives keys 0 and 2 and reads back with the null in place. A
                // null at the end is lost, so [5, null] reads back as [5].
                for (var i = 0; i < items.Count; i++)
                    Flatten(TreePath.Join(path, i.ToString(CultureInfo.InvariantCulture)), items[i], leaves, depth + 1);
                return;
            case JsonValue scalar:
                // Only scalars are refused here: objects and arrays at the root put their leaves
                // below it, and null makes no leaf.
                if (path.Length == 0)
                    throw ApiException.BadRequest("the root holds no single value");
                leaves.Add(ToLeaf(path, scalar));
                return;
        }
    }

    public static TreeLeaf ToLeaf(string path, JsonValue scalar)
    {
        switch (scalar.GetValueKind())
        {
            case JsonValueKind.True:
                return new TreeLeaf(path, TreeLeaf.True, null, null);
            case JsonValueKind.False:
                return new TreeLeaf(path, TreeLeaf.False, null, null);
            case JsonValueKind.Number:
                // The JSON text is kept beside the double because ToNode rebuilds the number from
                // the text. 9007199254740993 would be rounded to an even neighbour as a double,
                // but comes back exact from its text.
                var raw = scalar.ToJsonString();
                var number = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
                // Parsing a number such as 1e999 gives infinity instead of throwing, so the range
                // has to be checked here.
                return double.IsFinite(number)
                    ? new TreeLeaf(path, TreeLeaf.NumberKind, number, raw)
                    : throw ApiException.BadRequest("number out of range");
            case JsonValueKind.String:
                return new TreeLeaf(path, TreeLeaf.StringKind, null, scalar.GetValue<string>());
            default:
                throw ApiException.BadRequest("unsupported JSON value");
        }
    }

    /// <summary>
    /// Number text that parses as a long comes back whole; "1.5", "1e3" or digits beyond the range
    /// of long go through double. Any kind not named here is read as text.
    /// </summary>
    public static JsonNode ToNode(int kind, string? text) => kind switch
    {
        TreeLeaf.True => JsonValue.Create(true),
        TreeLeaf.False => JsonValue.Create(false),
        TreeLeaf.NumberKind => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole)
            ? JsonValue.Create(whole)
            : JsonValue.Create(double.Parse(text!, CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(text ?? ""),
    };

    private static bool IsServerTimestamp(JsonObject value)
    {
        // A second member makes it an ordinary object, which the caller copies member by member.
        if (value.Count != 1 || !value.ContainsKey(".sv"))
            return false;
        // With ".sv" as the sole key there is no way back to ordinary data: any value but the
        // known name, null included, refuses the write.
        return value[".sv"] is JsonValue sv && sv.TryGetValue<string>(out var name) && name == "timestamp"
            ? true
            : throw ApiException.BadRequest("unknown server value: only {\".sv\": \"timestamp\"} exists");
    }

    /// <summary>Builds the JSON value of a subtree from its leaves (paths relative to the subtree).
    /// Children come in key order: integer keys by number, then the others by ordinal text; objects whose
    /// keys are mostly the integers from 0 read back as arrays.</summary>
    public static JsonNode? Assemble(IEnumerable<(string RelativePath, int Kind, string? Text)> leaves)
        => Assemble(leaves.Select(leaf => (leaf.RelativePath, ToNode(leaf.Kind, leaf.Text))));

    /// <summary>Builds the JSON value of a subtree from values at paths relative to it, none below another:
    /// the leaves of a record, or the records of a subtree (values already in the form they read back in).</summary>
    public static JsonNode? Assemble(IEnumerable<(string RelativePath, JsonNode Value)> values)
    {
        // Stays null until a value arrives, so a subtree without rows yields null and not an empty
        // object.
        Branch? root = null;
        foreach (var (relativePath, value) in values)
        {
            // The value sits at the subtree's own path, and as none lies below another, it is the
            // whole result.
            if (relativePath.Length == 0)
                return value;
            root ??= new Branch();
            var branch = root;
            // For "a/b/c" the loop finds or creates branches a and b, and the value is stored
            // under c in the last one.
            var segments = relativePath.Split('/');
            for (var i = 0; i < segments.Length - 1; i++)
                branch = branch.Child(segments[i]);
            branch.Values[segments[^1]] = value;
        }
        return root?.ToNode();
    }

    /// <summary>
    /// Gives "2", "10", "01", "a": indexes by number, then the rest by ordinal text, where "01"
    /// belongs because of its leading zero.
    /// </summary>
    public static int CompareKeys(string a, string b)
    {
        var aIsIndex = TryIndex(a, out var aIndex);
        var bIsIndex = TryIndex(b, out var bIndex);
        if (aIsIndex && bIsIndex)
            return aIndex.CompareTo(bIndex);
        if (aIsIndex != bIsIndex)
            return aIsIndex ? -1 : 1;
        return string.CompareOrdinal(a, b);
    }

    /// <summary>
    /// Refusing leading zeros leaves one spelling per number, so two different index keys never
    /// compare as equal. Ten digits are enough for the largest int; "9999999999" passes the length
    /// test but fails to parse and counts as text.
    /// </summary>
    private static bool TryIndex(string key, out int index)
    {
        index = 0;
        return key.Length is > 0 and <= 10 && (key == "0" || key[0] != '0') && key.All(char.IsAsciiDigit)
            && int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>
    /// A key belongs in one of the two dictionaries, which holds as long as no value's path lies
    /// below another's; otherwise ToNode would list it twice.
    /// </summary>
    private sealed class Branch
    {
        public Dictionary<string, Branch> Branches { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, JsonNode> Values { get; } = new(StringComparer.Ordinal);

        public Branch Child(string key)
        {
            if (!Branches.TryGetValue(key, out var child))
                Branches[key] = child = new Branch();
            return child;
        }

        /// <summary>
        /// There is at least one key here, since Assemble creates a branch only on the way to
        /// storing a value; the last-key lookup below depends on that.
        /// </summary>
        public JsonNode ToNode()
        {
            var keys = Branches.Keys.Concat(Values.Keys).ToList();
            keys.Sort(CompareKeys);
            JsonNode Member(string key) => Branches.TryGetValue(key, out var branch) ? branch.ToNode() : Values[key];

            // After the sort the last key is the highest index. Keys 0, 1 and 3 make an array, as
            // 3 is below 6; keys 0 and 4 stay an object, as 4 is not below 4. The bound also
            // limits how many nulls the padding can add.
            if (keys.All(k => TryIndex(k, out _)) && TryIndex(keys[^1], out var highest) && highest < keys.Count * 2)
            {
                var array = new JsonArray();
                var next = 0;
                foreach (var key in keys)
                {
                    TryIndex(key, out var index);
                    // Missing indexes are padded with null so that each value lands at its own
                    // position.
                    for (; next < index; next++)
                        array.Add(null);
                    array.Add(Member(key));
                    next = index + 1;
                }
                return array;
            }
            // JsonObject keeps insertion order, so the sorted keys carry over to the output.
            var members = new JsonObject();
            foreach (var key in keys)
                members[key] = Member(key);
            return members;
        }
    }
}
