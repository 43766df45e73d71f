/*
 * Build joins a cleaned file name, a new GUID and the detected kind's extension, then puts the
 * result under a custom folder or the folder of the storage type. Unsuitable characters in a file
 * name are replaced, while in a custom folder they cause a refusal.
 */
using System.Text;
using Garnish.Server.Http;

namespace Garnish.Server.Objects;

/// <summary>Builds object paths from the upload folder table. Every part a client supplies is cut down
/// to letters, digits, "_" and "-", so no name can climb out of its folder.</summary>
internal static class ObjectPaths
{
    public static string Build(string? customFolder, string storageType, string userId, string fileName, ImageKind kind, DateTimeOffset now)
    {
        // Backslashes are turned first so that Windows paths split on every platform: "C:\pics\my
        // pie.png" becomes "my_pie".
        var name = SafeName(Path.GetFileNameWithoutExtension(fileName.Replace('\\', '/').Split('/')[^1]));
        var file = name + "-" + Guid.NewGuid().ToString("D") + kind.Extension;
        var date = now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // A custom folder takes precedence: the storage type isn't even checked, and the path
        // carries neither date nor user.
        if (!string.IsNullOrEmpty(customFolder))
        {
            if (customFolder.Length > 64 || !customFolder.All(IsSafe))
                throw ApiException.BadRequest("a custom folder is 1 to 64 letters, digits, _ or -");
            return customFolder + "/" + file;
        }
        return storageType switch
        {
            "ChallengeEntry" or "0" => $"Entry/{date}/{userId}/{file}",
            "ProfilePic" or "1" => $"ProfilePic/{userId}/{file}",
            "Share" or "2" => $"Share/{date}/{userId}/{file}",
            "Other" or "3" => $"Other/{userId}/{file}",
            _ => throw ApiException.BadRequest("type must be ChallengeEntry, ProfilePic, Share or Other (or 0 to 3), or a custom folder given"),
        };
    }

    /// <summary>
    /// Replaces character by character and cuts at 64, so different names can become equal, as "a
    /// b" and "a?b" both give "a_b".
    /// </summary>
    public static string SafeName(string raw)
    {
        var safe = new StringBuilder(Math.Min(raw.Length, 64));
        foreach (var c in raw)
        {
            if (safe.Length == 64)
                break;
            safe.Append(IsSafe(c) ? c : '_');
        }
        return safe.Length == 0 ? "image" : safe.ToString();
    }

    private static bool IsSafe(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '-';
}
