using System.Text.Json;
using System.Text.Json.Nodes;

namespace Garnish.Engine.Templates;

/// <summary>
/// An object tree described as data. JSON form:
/// <code>
/// { "name": "Pin", "tag": "Untagged", "layer": 0, "active": true,
///   "transform": { "type": "Transform", "localPosition": [0, 0], "localRotation": 0, "localScale": [1, 1] },
///   "components": [ { "type": "SpriteRenderer", "picture": "plate_round", "sortingOrder": 2 } ],
///   "children": [ ... ] }
/// </code>
/// Every member but "name" is optional. Component and transform members are set by name on the
/// registered type's public settable properties and fields.
/// </summary>
public sealed class Template
{
    public required string Name { get; init; }
    public string Tag { get; init; } = "Untagged";
    public int Layer { get; init; }
    public bool Active { get; init; } = true;
    public JsonObject? Transform { get; init; }
    public IReadOnlyList<JsonObject> Components { get; init; } = Array.Empty<JsonObject>();
    public IReadOnlyList<Template> Children { get; init; } = Array.Empty<Template>();

    /// <summary>Reads a template; malformed JSON or a wrong shape is a <see cref="TemplateException"/> with its position.</summary>
    public static Template Parse(string json, string sourceName)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new TemplateException($"Template '{sourceName}': malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {e.Message}", e);
        }
        if (root is not JsonObject obj) throw new TemplateException($"Template '{sourceName}': the root must be an object");
        return FromObject(obj, sourceName, "");
    }

    private static Template FromObject(JsonObject obj, string source, string path)
    {
        var name = obj["name"]?.GetValue<string>() ?? throw new TemplateException($"Template '{source}': object at '{path}' has no name");
        var here = path.Length == 0 ? name : path + "/" + name;
        try
        {
            var comps = new List<JsonObject>();
            if (obj["components"] is JsonArray ca)
                foreach (var c in ca)
                    comps.Add(c as JsonObject ?? throw new TemplateException($"Template '{source}': a component of '{here}' is not an object"));
            var children = new List<Template>();
            if (obj["children"] is JsonArray ch)
                foreach (var c in ch)
                    children.Add(FromObject(c as JsonObject ?? throw new TemplateException($"Template '{source}': a child of '{here}' is not an object"), source, here));
            return new Template
            {
                Name = name,
                Tag = obj["tag"]?.GetValue<string>() ?? "Untagged",
                Layer = obj["layer"]?.GetValue<int>() ?? 0,
                Active = obj["active"]?.GetValue<bool>() ?? true,
                Transform = obj["transform"] as JsonObject,
                Components = comps,
                Children = children,
            };
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new TemplateException($"Template '{source}': object '{here}': {e.Message}", e);
        }
    }
}
