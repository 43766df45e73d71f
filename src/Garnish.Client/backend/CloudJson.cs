using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Garnish.Client.Analytics;
using Garnish.Formats.Json;

namespace Garnish.Client.Backend;

/// <summary>JSON text and values as the backend reads and writes them; records go by their field names.</summary>
public static class CloudJson
{
    /// <summary>
    /// The record mapper's settings, fields only: a record's read-only properties restate its fields and
    /// would be stored a second time under their own names.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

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

    /// <summary>
    /// A value as a JSON node: the segmentation record as its map of groups, a date-time as its text in the
    /// current culture, anything else by its fields.
    /// </summary>
    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        PlayerSegmentationProperties segmentation => ToNode(segmentation.propertyValues),
        DateTime time => JsonValue.Create(time.ToString(CultureInfo.CurrentCulture)),
        _ => JsonSerializer.SerializeToNode(value, value.GetType(), Options),
    };

    /// <summary>
    /// A JSON scalar as a plain value: text, bool, a whole number as int32 (as 64-bit when it does not fit),
    /// any other number as a double; null for objects, arrays and null.
    /// </summary>
    public static object? Scalar(JsonNode? node)
    {
        if (node is not JsonValue)
            return null;
        // Nodes built in memory hold .NET values, parsed ones hold JSON; as an element both read alike.
        var element = JsonSerializer.SerializeToElement(node);
        return element.ValueKind switch
        {
            JsonValueKind.String => element.GetString(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when element.TryGetInt32(out var small) => small,
            JsonValueKind.Number when element.TryGetInt64(out var large) => large,
            JsonValueKind.Number => element.GetDouble(),
            _ => null,
        };
    }

    /// <summary>A record read from a JSON node by field name; a node of the wrong shape gives null.</summary>
    public static T? ToRecord<T>(JsonNode? node) where T : class
    {
        if (node is not JsonObject)
            return null;
        try
        {
            return node.Deserialize<T>(Options);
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

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions(JsonRecordMapper.Options);
        options.TypeInfoResolver = JsonRecordMapper.Options.TypeInfoResolver!.WithAddedModifier(FieldsOnly);
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsOnly(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
            return;
        for (var i = typeInfo.Properties.Count - 1; i >= 0; i--)
        {
            if (typeInfo.Properties[i].AttributeProvider is PropertyInfo)
                typeInfo.Properties.RemoveAt(i);
        }
    }
}
