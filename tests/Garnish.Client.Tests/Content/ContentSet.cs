/*
 * Reads the content folder into JSON trees that tests can edit, and notes files that are missing
 * or do not parse instead of throwing. Load finds the files, Read parses each one and hands its
 * root to a callback that stores it, and ToNode turns the parsed elements into editable nodes
 * while watching for repeated keys. Clone copies the whole set so that a test can change it
 * freely.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Garnish.Client.Tests.Content;

/// <summary>
/// The authored content folder as editable JSON trees: catalogs, terms, manifests and templates. Tests check the
/// real folder, or a copy with one thing broken.
/// </summary>
internal sealed class ContentSet
{
    /// <summary>
    /// Keyed by file name without extension, so catalogs/food_shop.json is found under "food_shop".
    /// A file that does not parse, or holds only null, has no entry.
    /// </summary>
    public Dictionary<string, JsonNode> Catalogs { get; } = new(StringComparer.Ordinal);

    /// <summary>Terms by language code.</summary>
    public Dictionary<string, JsonObject> Terms { get; } = new(StringComparer.Ordinal);

    public JsonArray Languages { get; private set; } = new();
    public JsonObject Pictures { get; private set; } = new();
    public JsonObject Sounds { get; private set; } = new();

    /// <summary>Templates of the plating-objects bundle, by file name.</summary>
    public Dictionary<string, JsonObject> PlatingObjects { get; } = new(StringComparer.Ordinal);

    /// <summary>Templates of the plates bundle, by file name.</summary>
    public Dictionary<string, JsonObject> Plates { get; } = new(StringComparer.Ordinal);

    /// <summary>Files that do not parse and keys that appear twice in one object, found while loading.</summary>
    public List<string> LoadProblems { get; } = new();

    /// <summary>The repository's content folder, found above the test's base directory.</summary>
    public static string RepositoryContent
    {
        get
        {
            // Walks up from the test's output folder to the first folder that holds the solution
            // file; whether "content" exists in it is not tested here.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Garnish.sln")))
                    return Path.Combine(dir.FullName, "content");
            throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }

    public static ContentSet Load(string folder)
    {
        var set = new ContentSet();
        foreach (var file in Files(folder, "catalogs"))
            set.Read(folder, file, node => set.Catalogs[Path.GetFileNameWithoutExtension(file)] = node);
        foreach (var file in Files(folder, "terms"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            set.Read(folder, file, node =>
            {
                // languages.json lies among the term files but is a list, so it is kept apart and
                // never appears as a language code.
                if (name == "languages")
                    set.Languages = node as JsonArray ?? new JsonArray();
                else
                    set.Terms[name] = node as JsonObject ?? new JsonObject();
            });
        }
        // The two manifests are read by fixed path, so a missing one is reported. The other files
        // come from folder listings, where a missing file or folder simply yields nothing.
        set.Read(folder, Path.Combine(folder, "manifests", "pictures.json"), node => set.Pictures = node as JsonObject ?? new JsonObject());
        set.Read(folder, Path.Combine(folder, "manifests", "sounds.json"), node => set.Sounds = node as JsonObject ?? new JsonObject());
        foreach (var file in Files(folder, "templates", "platingobjects"))
            set.Read(folder, file, node => set.PlatingObjects[Path.GetFileNameWithoutExtension(file)] = node as JsonObject ?? new JsonObject());
        foreach (var file in Files(folder, "templates", "plates"))
            set.Read(folder, file, node => set.Plates[Path.GetFileNameWithoutExtension(file)] = node as JsonObject ?? new JsonObject());
        return set;
    }

    /// <summary>A deep copy, so one case can break it without touching the others.</summary>
    public ContentSet Clone()
    {
        var copy = new ContentSet { Languages = (JsonArray)Languages.DeepClone(), Pictures = (JsonObject)Pictures.DeepClone(), Sounds = (JsonObject)Sounds.DeepClone() };
        foreach (var (name, node) in Catalogs)
            copy.Catalogs[name] = node.DeepClone();
        foreach (var (name, node) in Terms)
            copy.Terms[name] = (JsonObject)node.DeepClone();
        foreach (var (name, node) in PlatingObjects)
            copy.PlatingObjects[name] = (JsonObject)node.DeepClone();
        foreach (var (name, node) in Plates)
            copy.Plates[name] = (JsonObject)node.DeepClone();
        // Carried over so that checking a copy reports the loading faults as well.
        copy.LoadProblems.AddRange(LoadProblems);
        return copy;
    }

    private static IEnumerable<string> Files(string folder, params string[] parts)
    {
        var path = Path.Combine([folder, .. parts]);
        // Sorted because the order of GetFiles is not guaranteed; this keeps the order of problems
        // the same from run to run.
        return Directory.Exists(path) ? Directory.GetFiles(path, "*.json").Order(StringComparer.Ordinal) : [];
    }

    private void Read(string folder, string file, Action<JsonNode> store)
    {
        // Messages show the path with forward slashes on each platform, such as
        // content/catalogs/audio.json.
        var shown = "content/" + Path.GetRelativePath(folder, file).Replace('\\', '/');
        if (!File.Exists(file))
        {
            LoadProblems.Add($"{shown} is missing.");
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            if (ToNode(document.RootElement, shown, "the root") is { } node)
                store(node);
        }
        catch (JsonException failure)
        {
            LoadProblems.Add($"{shown} does not parse at line {(failure.LineNumber ?? 0) + 1}: {failure.Message}");
        }
    }

    // Built by hand rather than by JsonNode.Parse so that a key given twice is reported, not thrown.
    private JsonNode? ToNode(JsonElement element, string file, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                // EnumerateObject hands out repeated members one by one, which is what lets the
                // repeat be seen. The indexer then overwrites, so {"a": 1, "a": 2} is reported
                // once and ends with a = 2.
                foreach (var member in element.EnumerateObject())
                {
                    if (obj.ContainsKey(member.Name))
                        LoadProblems.Add($"{file}: key '{member.Name}' appears twice in {path}; only the last one counts.");
                    obj[member.Name] = ToNode(member.Value, file, $"'{member.Name}'");
                }
                return obj;
            case JsonValueKind.Array:
                return new JsonArray(element.EnumerateArray().Select((item, index) => ToNode(item, file, $"{path}[{index}]")).ToArray());
            case JsonValueKind.Null:
                return null;
            default:
                // The clone is needed because Read disposes the document when it returns, and a
                // value still tied to it could not be read afterwards.
                return JsonValue.Create(element.Clone());
        }
    }
}
