using System.Globalization;
using System.Text.Json;

namespace Garnish.Client.Economy;

/// <summary>
/// Reads members of a catalog text node. A member of the wrong JSON kind is a <see cref="FormatException"/>
/// naming the key, so the catalog import stops on that child with a reason.
/// </summary>
internal static class CatalogNode
{
    public static string? String(JsonElement node, string key)
    {
        if (!node.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            _ => throw new FormatException($"\"{key}\" is a {value.ValueKind}, not a text"),
        };
    }

    /// <summary>An integer member; a number in a text ("5") is accepted because spreadsheets export them so.</summary>
    public static int? Int(JsonElement node, string key)
    {
        if (!node.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            return number;
        if (value.ValueKind == JsonValueKind.String && int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
            return number;
        throw new FormatException($"\"{key}\" is not a whole number: {value.GetRawText()}");
    }

    public static float? Float(JsonElement node, string key)
    {
        if (!node.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind == JsonValueKind.Number)
            return value.GetSingle();
        if (value.ValueKind == JsonValueKind.String && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            return number;
        throw new FormatException($"\"{key}\" is not a number: {value.GetRawText()}");
    }

    public static bool Has(JsonElement node, string key) => node.ValueKind == JsonValueKind.Object && node.TryGetProperty(key, out _);

    /// <summary>The node as a record object, or a <see cref="FormatException"/> saying what it is instead.</summary>
    public static JsonElement Object(JsonElement node) =>
        node.ValueKind == JsonValueKind.Object ? node : throw new FormatException($"it is a {node.ValueKind}, not a record object");
}
