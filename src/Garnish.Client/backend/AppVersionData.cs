/*
 * Holds the build number text read from a small JSON object. ReplaceData assigns it only after the
 * shape checks pass, so a rejected text leaves the earlier value standing.
 */
using System.Text.Json;
using Garnish.Client.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

/// <summary>The content asset "AppVersionObj": this build's number as text, which the version check compares.</summary>
public class AppVersionData : AbstractDatabase
{
    public string version = "";

    /// <summary>Reads { "version": "&lt;build number&gt;" }.</summary>
    public override bool ReplaceData(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            // The root's kind is tested first because TryGetProperty throws
            // InvalidOperationException on a non-object, which the catch below does not take.
            // {"version": 12} is refused too: a number, not a string.
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty(nameof(version), out var value) || value.ValueKind != JsonValueKind.String)
            {
                Log.Error($"[{nameof(AppVersionData)}] the text has no \"version\" string");
                return false;
            }
            version = value.GetString()!;
            return true;
        }
        catch (JsonException failure)
        {
            Log.Error($"[{nameof(AppVersionData)}] the text does not parse: {failure.Message}");
            return false;
        }
    }
}
