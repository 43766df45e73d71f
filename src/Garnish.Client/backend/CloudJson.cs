using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Formats.Json;

namespace Garnish.Client.Backend;

/// <summary>JSON text and values as the backend reads and writes them; records go by their field names.</summary>
public static class CloudJson
{
    /// <summary>The parsed text, or null for empty, "null" or malformed text.</summary>
    public static JsonNode? TryParse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A value as a JSON node: a date-time as its text in the current culture, anything else by the record mapper.</summary>
    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        DateTime time => JsonValue.Create(time.ToString(CultureInfo.CurrentCulture)),
        _ => JsonSerializer.SerializeToNode(value, value.GetType(), JsonRecordMapper.Options),
    };

    /// <summary>A record read from a JSON node by field name; a node of the wrong shape gives null.</summary>
    public static T? ToRecord<T>(JsonNode? node) where T : class
    {
        if (node is not JsonObject)
            return null;
        try
        {
            return node.Deserialize<T>(JsonRecordMapper.Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The children of an object (members in order) or of an array, as (key, value) pairs.</summary>
    public static IEnumerable<KeyValuePair<string, JsonNode?>> Children(JsonNode? node) => node switch
    {
        JsonObject obj => obj,
        JsonArray array => array.Select((child, i) => new KeyValuePair<string, JsonNode?>(i.ToString(CultureInfo.InvariantCulture), child)),
        _ => [],
    };

    /// <summary>Text of a JSON string node, or null.</summary>
    public static string? Text(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;
}
