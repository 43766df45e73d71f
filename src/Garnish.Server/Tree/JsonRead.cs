/*
 * Turns a JSON scalar into a string, number or bool, and answers null for a missing node or one of
 * another kind instead of throwing.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Garnish.Server.Tree;

/// <summary>Reads scalars out of JSON nodes whether they were parsed or built in memory.</summary>
internal static class JsonRead
{
    public static string? Text(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// Parses the node's JSON text, since GetValue can refuse a number built in memory from another
    /// type.
    /// </summary>
    public static double? Number(JsonNode? node)
        => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            ? double.Parse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture)
            : null;

    public static bool? Flag(JsonNode? node) => node?.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
