using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Garnish.Server.Http;

/// <summary>
/// Parses JSON from outside, checked whole before anything reads it: strings and keys must be text (valid
/// UTF-8, no lone surrogate escape) and no object may name a key twice. The parser alone lets these through
/// until a value is read, deep inside a handler; here they are a 400 before any work starts.
/// </summary>
internal static class JsonBody
{
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = MaxDepth, AllowDuplicateProperties = false };

    /// <summary>The value of <paramref name="utf8"/>; the literal null gives null.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            CheckText(utf8);
            return JsonNode.Parse(utf8, documentOptions: Options);
        }
        catch (JsonException bad)
        {
            throw ApiException.BadRequest("malformed JSON: " + bad.Message);
        }
    }

    public static JsonNode? Parse(string text) => Parse(System.Text.Encoding.UTF8.GetBytes(text));

    private static void CheckText(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName))
                continue;
            if (!reader.ValueIsEscaped)
            {
                if (!Utf8.IsValid(reader.ValueSpan))
                    throw ApiException.BadRequest($"malformed JSON: a string at byte {reader.TokenStartIndex} is not valid UTF-8");
                continue;
            }
            try
            {
                reader.GetString();
            }
            catch (InvalidOperationException)
            {
                throw ApiException.BadRequest($"malformed JSON: a string at byte {reader.TokenStartIndex} is not text (invalid UTF-8 or a lone surrogate)");
            }
        }
    }
}
