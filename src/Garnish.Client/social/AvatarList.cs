/*
 * Reads the avatar choices from a content bundle's JSON and turns them into Avatar objects with
 * their sprites. Load first fetches the text, then parses it entry by entry; a failure at either
 * step is logged instead of thrown, so the caller always gets a list.
 */
using System.Text.Json;
using Garnish.Engine.Assets;
using Garnish.Engine.Bundles;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Social;

/// <summary>The avatar bases, from the core bundle's "avatars" content: each an id and the name of its picture.</summary>
public sealed class AvatarList
{
    /// <summary>
    /// Names both the bundle's entry and the array inside it, so the expected text looks like
    /// {"avatars":[{"id":"a","sprite":"b"}]}.
    /// </summary>
    public const string ContentName = "avatars";

    public List<Avatar> avatars = new();

    /// <summary>The list in <paramref name="bundle"/>; empty (with an error line) when it is missing or malformed.</summary>
    public static AvatarList Load(ContentBundle? bundle, AssetLibrary assets)
    {
        var list = new AvatarList();
        string? text = null;
        try
        {
            text = bundle?.LoadText(ContentName, BundleEntryKind.Catalog);
        }
        catch (Exception failure) when (failure is IOException or ObjectDisposedException)
        {
            Log.Error($"[AvatarList] '{ContentName}' cannot be read: {failure.Message}");
        }
        // Reached with no bundle, with no such content, or after the read error above, which then
        // logs two lines.
        if (text is null)
        {
            Log.Error($"[AvatarList] No '{ContentName}' in the core bundle: no avatar to choose");
            return list;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            foreach (var entry in document.RootElement.GetProperty(ContentName).EnumerateArray())
            {
                // A missing or null value becomes an empty string and only this entry is skipped.
                // A value of another type, such as a number, makes GetString throw and ends the
                // whole reading.
                var id = entry.TryGetProperty("id", out var idValue) ? idValue.GetString() ?? "" : "";
                var picture = entry.TryGetProperty("sprite", out var pictureValue) ? pictureValue.GetString() ?? "" : "";
                if (id.Length == 0 || picture.Length == 0)
                {
                    Log.Warning($"[AvatarList] An avatar without an id or a picture is left out: {entry.GetRawText()}");
                    continue;
                }
                list.avatars.Add(new Avatar { id = id, sprite = assets.GetSprite(picture) });
            }
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // Avatars added before the failure stay in the list: if the third entry has a number
            // as its id, the first two are still returned.
            Log.Error($"[AvatarList] '{ContentName}' is malformed: {failure.Message}");
        }
        return list;
    }
}
