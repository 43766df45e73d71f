using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Analytics;

/// <summary>
/// One outside analytics service as this game runs it: every call becomes one JSON line in the service's
/// own file under "analytics/" of the data folder, so each event can be read back and checked. Keys and
/// tokens are written only as fingerprints.
/// </summary>
public sealed class AnalyticsServiceLog
{
    public const string Folder = "analytics";
    public const string InstallAttribution = "install-attribution";
    public const string RevenueAttribution = "revenue-attribution";
    public const string GameAnalytics = "game-analytics";
    public const string SessionAnalytics = "session-analytics";
    public const string EngineAnalytics = "engine-analytics";

    private AnalyticsServiceLog(string service, string path)
    {
        Service = service;
        FilePath = path;
    }

    public string Service { get; }

    /// <summary>The JSON-lines file of the service.</summary>
    public string FilePath { get; }

    /// <summary>The log of <paramref name="service"/> in the data folder of the current world (the per-user folder without one).</summary>
    public static AnalyticsServiceLog For(string service)
    {
        var paths = World.Current?.GetService<AppPaths>() ?? AppPaths.FromEnvironment();
        return new AnalyticsServiceLog(service, paths.InData($"{Folder}/{service}.jsonl"));
    }

    /// <summary>
    /// A secret as it may appear in logs: "sha256:" and the first 8 hex digits of its hash, or "unset" when
    /// empty, so two logs show whether the same key was used without showing the key.
    /// </summary>
    public static string Fingerprint(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
            return "unset";
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
        return "sha256:" + Convert.ToHexStringLower(hash)[..8];
    }

    /// <summary>A parameter value as JSON: numbers stay numbers, a time span and anything else become invariant text.</summary>
    public static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        string text => JsonValue.Create(text),
        int number => JsonValue.Create(number),
        long number => JsonValue.Create(number),
        float number => JsonValue.Create((double)number),
        double number => JsonValue.Create(number),
        bool flag => JsonValue.Create(flag),
        IFormattable formattable => JsonValue.Create(formattable.ToString(null, CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(value.ToString()),
    };

    /// <summary>A parameter map as a JSON object in map order.</summary>
    public static JsonObject ToJson(IEnumerable<KeyValuePair<string, object>> parameters)
    {
        var json = new JsonObject();
        foreach (var (key, value) in parameters)
            json[key] = ToJson(value);
        return json;
    }

    /// <summary>Appends one line {"time", "call", fields...}; a file that cannot be written logs an error and the call is dropped.</summary>
    public void Write(string call, JsonObject fields)
    {
        var line = new JsonObject
        {
            ["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            ["call"] = call,
        };
        foreach (var (key, value) in fields.ToList())
        {
            fields.Remove(key);
            line[key] = value;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line.ToJsonString() + "\n");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Analytics] {Service}: cannot write {call} to {FilePath}: {failure.Message}");
        }
    }
}
