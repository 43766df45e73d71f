using System.Text.Json.Nodes;

namespace Garnish.Server.Catalogs;

/// <summary>What every catalog reader needs of the JSON import form: its records and their scalars.</summary>
internal static class CatalogJson
{
    /// <summary>The records of a catalog: the elements of an array or the members of an object.</summary>
    public static IEnumerable<JsonNode?> Records(JsonNode? root) => root switch
    {
        JsonArray array => array,
        JsonObject members => members.Select(m => m.Value),
        _ => [],
    };

    public static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
