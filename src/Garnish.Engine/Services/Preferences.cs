using System.Buffers;
using System.Text.Json;
using Garnish.Engine.Services.Logging;
using Garnish.Formats.Files;

namespace Garnish.Engine.Services;

/// <summary>
/// Persistent key-value preferences: integers, floats and strings in one JSON file. Changes stay in
/// memory until <see cref="Save"/>, which replaces the file atomically (<see cref="AtomicFile"/>), so a
/// crash mid-write never leaves half a file. A key holds one value of one type: setting it
/// with another type replaces it, and reading it as another type gives the default.
/// </summary>
public sealed class Preferences
{
    /// <summary>The preferences file's usual name in the data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>Suffix of the copy a damaged file is moved to, so nothing the player had is lost.</summary>
    public const string CorruptSuffix = ".corrupt";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>Reads <paramref name="filePath"/> when it exists; a damaged file gives the defaults and a warning.</summary>
    public Preferences(string filePath)
    {
        FilePath = filePath;
        if (File.Exists(filePath))
            Load();
    }

    /// <summary>The file the preferences live in.</summary>
    public string FilePath { get; }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0) => _floats.GetValueOrDefault(key, defaultValue);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);

    /// <summary>Stores an integer under <paramref name="key"/>.</summary>
    public void SetInt(string key, int value)
    {
        DeleteKey(key);
        _ints[key] = value;
    }

    /// <summary>Stores a float under <paramref name="key"/>. Non-finite values are refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preferences: '{key}' = {value} is not a finite number; kept the old value");
            return;
        }
        DeleteKey(key);
        _floats[key] = value;
    }

    /// <summary>Stores a string under <paramref name="key"/>.</summary>
    public void SetString(string key, string value)
    {
        DeleteKey(key);
        _strings[key] = value;
    }

    /// <summary>True when any value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Removes whatever is stored under <paramref name="key"/>.</summary>
    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }

    /// <summary>
    /// Writes every value to <see cref="FilePath"/> in one atomic replace, the new content flushed to the disk first. A failure
    /// is logged as an error and leaves the previous file as it was.
    /// </summary>
    public void Save()
    {
        var json = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true }))
            WriteJson(writer);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            // Rare and precious (the player's settings and sign-in id): worth waiting for the disk.
            AtomicFile.Write(FilePath, json.WrittenSpan, flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
    }

    private void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("ints");
        foreach (var (key, value) in _ints)
            writer.WriteNumber(key, value);
        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (var (key, value) in _floats)
            writer.WriteNumber(key, value);
        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (var (key, value) in _strings)
            writer.WriteString(key, value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not an object");
            foreach (var entry in Section(root, "ints"))
                _ints[entry.Name] = entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var i) ? i : throw new FormatException($"'{entry.Name}' is not a 32-bit integer");
            foreach (var entry in Section(root, "floats"))
                _floats[entry.Name] = entry.Value.ValueKind == JsonValueKind.Number ? entry.Value.GetSingle() : throw new FormatException($"'{entry.Name}' is not a number");
            foreach (var entry in Section(root, "strings"))
                _strings[entry.Name] = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString()! : throw new FormatException($"'{entry.Name}' is not a string");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            DeleteAll();
            KeepAside(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteAll();
            Log.Warning($"Preferences file '{FilePath}' cannot be read ({e.Message}); using the defaults");
        }
    }

    private static IEnumerable<JsonProperty> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section))
            return [];
        if (section.ValueKind != JsonValueKind.Object)
            throw new FormatException($"'{name}' is not an object");
        return section.EnumerateObject();
    }

    private void KeepAside(string reason)
    {
        var aside = FilePath + CorruptSuffix;
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Log.Warning($"Preferences file '{FilePath}' is damaged ({reason}); using the defaults, the damaged file is kept as '{aside}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file '{FilePath}' is damaged ({reason}); using the defaults, and it could not be kept aside: {e.Message}");
        }
    }
}
