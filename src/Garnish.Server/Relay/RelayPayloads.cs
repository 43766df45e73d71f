using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Server.Tree;

namespace Garnish.Server.Relay;

/// <summary>Packs relay items into notification payloads of at most <see cref="MaxBytes"/> UTF-8 bytes
/// (PostgreSQL refuses a NOTIFY payload of 8000 bytes or more) and reads them back. A payload is
/// {"o": origin, "p": [paths], "s": [[run, judge]], "m": [message ids]}. An item too long for a payload
/// of its own is widened: a path to its nearest ancestor that fits, a serving to its run's entries,
/// which tells the receivers more than changed and never less.</summary>
internal static class RelayPayloads
{
    public const int MaxBytes = 7999;

    private const string EntriesRoot = "challengeEntries";

    // Non-ASCII text travels as it is, not as \u escapes six bytes each.
    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static List<string> Build(string origin, IEnumerable<RelayItem> items)
    {
        var envelope = Envelope(origin, "", "", "");
        var room = MaxBytes - Encoding.UTF8.GetByteCount(envelope);
        var paths = new List<string>();
        var served = new List<string>();
        var messages = new List<string>();
        var kept = new HashSet<string>(StringComparer.Ordinal);
        var payloads = new List<string>();
        var used = 0;

        void Flush()
        {
            if (paths.Count + served.Count + messages.Count == 0)
                return;
            payloads.Add(Envelope(origin, string.Join(',', paths), string.Join(',', served), string.Join(',', messages)));
            paths.Clear();
            served.Clear();
            messages.Clear();
            used = 0;
        }

        void Add(List<string> list, string encoded)
        {
            var bytes = Encoding.UTF8.GetByteCount(encoded) + 1;
            if (used + bytes > room)
                Flush();
            list.Add(encoded);
            used += bytes;
        }

        foreach (var item in Widened(items, room))
        {
            switch (item.Kind)
            {
                case RelayItemKind.Path:
                    if (kept.Add(item.Key))
                        Add(paths, Encode(item.Key));
                    break;
                case RelayItemKind.Served:
                    if (kept.Add(item.Key + "\n" + item.Judge))
                        Add(served, "[" + Encode(item.Key) + "," + Encode(item.Judge) + "]");
                    break;
                default:
                    Add(messages, Encode(item.Key));
                    break;
            }
        }
        Flush();
        return payloads;
    }

    /// <summary>True when <paramref name="payload"/> was built by <see cref="Build"/> for
    /// <paramref name="origin"/>, told without parsing it.</summary>
    public static bool IsFrom(string payload, string origin)
        => payload.StartsWith(Header(origin), StringComparison.Ordinal);

    /// <summary>The notice in <paramref name="payload"/>, or null when it is not one.</summary>
    public static RelayNotice? Parse(string payload)
    {
        try
        {
            if (JsonNode.Parse(payload) is not JsonObject o || JsonRead.Text(o["o"]) is not { Length: > 0 } origin)
                return null;
            var paths = Texts(o["p"]);
            var served = (o["s"] as JsonArray ?? []).OfType<JsonArray>()
                .Where(pair => pair.Count == 2)
                .Select(pair => (RunId: JsonRead.Text(pair[0]), Judge: JsonRead.Text(pair[1])))
                .Where(pair => pair.RunId is not null && pair.Judge is not null)
                .Select(pair => (pair.RunId!, pair.Judge!))
                .ToList();
            return new RelayNotice(origin, paths, served, Texts(o["m"]));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // Items with a payload of their own too long become the widest change they stand for that fits.
    private static IEnumerable<RelayItem> Widened(IEnumerable<RelayItem> items, int room)
    {
        foreach (var item in items)
        {
            var size = item.Kind == RelayItemKind.Served
                ? Encoding.UTF8.GetByteCount(Encode(item.Key)) + Encoding.UTF8.GetByteCount(Encode(item.Judge)) + 4
                : Encoding.UTF8.GetByteCount(Encode(item.Key)) + 1;
            if (size <= room)
                yield return item;
            else if (item.Kind == RelayItemKind.Served)
                yield return RelayItem.Path(Fit(EntriesRoot + "/" + item.Key, room));
            else if (item.Kind == RelayItemKind.Path)
                yield return RelayItem.Path(Fit(item.Key, room));
        }
    }

    private static string Fit(string path, int room)
    {
        while (path.Length > 0 && Encoding.UTF8.GetByteCount(Encode(path)) + 1 > room)
            path = TreePath.Parent(path);
        return path;
    }

    private static List<string> Texts(JsonNode? node)
        => [.. (node as JsonArray ?? []).Select(JsonRead.Text).OfType<string>()];

    private static string Encode(string text) => JsonSerializer.Serialize(text, Compact);

    private static string Header(string origin) => "{\"o\":" + Encode(origin) + ",";

    private static string Envelope(string origin, string paths, string served, string messages)
        => Header(origin) + "\"p\":[" + paths + "],\"s\":[" + served + "],\"m\":[" + messages + "]}";
}
