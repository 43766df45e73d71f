using System.Text;
using System.Text.Json;

namespace Garnish.Content.Authoring;

/// <summary>
/// One authored JSON file, parsed strictly. Parse errors and later complaints about a value both name the
/// file, the line and the reason, so an author can go straight to the fault.
/// </summary>
public sealed class AuthoredFile
{
    private readonly byte[] _bytes;
    private Dictionary<string, int>? _lines;

    private AuthoredFile(string displayPath, byte[] bytes, JsonElement root)
    {
        DisplayPath = displayPath;
        _bytes = bytes;
        Root = root;
    }

    /// <summary>The path shown in messages (relative to the repository when possible).</summary>
    public string DisplayPath { get; }

    public JsonElement Root { get; }

    public string Text => Encoding.UTF8.GetString(_bytes);

    /// <exception cref="ContentException">The file is not well-formed JSON.</exception>
    public static AuthoredFile Load(string path, string displayPath) => Parse(File.ReadAllBytes(path), displayPath);

    /// <exception cref="ContentException">The text is not well-formed JSON.</exception>
    public static AuthoredFile Parse(byte[] bytes, string displayPath)
    {
        // A byte order mark is allowed; the parser would otherwise refuse it on line 1.
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        try
        {
            using var document = JsonDocument.Parse(bytes.AsMemory(start));
            return new AuthoredFile(displayPath, bytes[start..], document.RootElement.Clone());
        }
        catch (JsonException error)
        {
            var line = (error.LineNumber ?? 0) + 1;
            var column = (error.BytePositionInLine ?? 0) + 1;
            throw new ContentException($"{displayPath} line {line}, column {column}: {Reason(error.Message)}");
        }
    }

    /// <summary>A refusal of the value at <paramref name="jsonPath"/> ("$.tracks.MainMenu_001.music.tempo").</summary>
    public ContentException Error(string jsonPath, string reason) =>
        new($"{DisplayPath} line {LineOf(jsonPath)}: {reason} (at {jsonPath})");

    /// <summary>The line of the value at a path, or of the nearest enclosing value found; 1 when none is.</summary>
    public int LineOf(string jsonPath)
    {
        _lines ??= IndexLines();
        var path = jsonPath;
        while (true)
        {
            if (_lines.TryGetValue(path, out var line))
                return line;
            var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            if (cut <= 0)
                return 1;
            path = path[..cut];
        }
    }

    private Dictionary<string, int> IndexLines()
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(_bytes);
        var stack = new Stack<(bool IsArray, int Index, string Path)>();
        string? pendingName = null;
        var currentLine = 1;
        long counted = 0;
        int LineAt(long offset)
        {
            for (; counted < offset; counted++)
            {
                if (_bytes[counted] == (byte)'\n')
                    currentLine++;
            }
            return currentLine;
        }
        string NextPath()
        {
            if (stack.Count == 0)
                return "$";
            var (isArray, index, path) = stack.Pop();
            if (isArray)
            {
                stack.Push((true, index + 1, path));
                return $"{path}[{index}]";
            }
            stack.Push((false, index, path));
            return $"{path}.{pendingName}";
        }
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    pendingName = reader.GetString();
                    break;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                {
                    var path = NextPath();
                    lines.TryAdd(path, LineAt(reader.TokenStartIndex));
                    stack.Push((reader.TokenType == JsonTokenType.StartArray, 0, path));
                    break;
                }
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    stack.Pop();
                    break;
                default:
                    lines.TryAdd(NextPath(), LineAt(reader.TokenStartIndex));
                    break;
            }
        }
        return lines;
    }

    /// <summary>The parser's message without its own path and position suffix, which the caller restates.</summary>
    private static string Reason(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).Trim();
    }
}
