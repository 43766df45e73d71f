using System.Text.Json.Nodes;
using Garnish.Server.Http;

namespace Garnish.Server.Tree;

/// <summary>Who may read and write which path of the tree. Anything not allowed here is denied; the
/// server's own jobs write without these rules.</summary>
internal static class AccessRules
{
    private static readonly HashSet<string> PublicTrees = new(StringComparer.Ordinal)
    {
        "challengeSched", "challengeEntriesBest", "versions", "pushNotification", "foodItems",
    };

    public static bool CanRead(string? userId, string path)
    {
        var s = TreePath.Split(path);
        if (s.Length == 0)
            return false;
        if (PublicTrees.Contains(s[0]))
            return true;
        if (userId is null)
            return false;
        return s[0] switch
        {
            "challengeEntries" => true,
            "players" or "playerOpenEntry" or "playerClosedEntry" => s.Length >= 2 && s[1] == userId,
            _ => false,
        };
    }

    /// <summary>The check of one write by <paramref name="userId"/>, run inside the write's transaction.</summary>
    public static WriteGuard WriterIs(string userId) => async (path, newValue, readCurrent) =>
    {
        var s = TreePath.Split(path);
        var allowed = s.Length > 0 && s[0] switch
        {
            "players" or "playerOpenEntry" => s.Length >= 2 && s[1] == userId,
            "playerClosedEntry" => s.Length >= 2 && s[1] == userId && newValue is null,
            "challengeEntries" when s.Length == 3 => await CanCreateEntryAsync(userId, path, newValue, readCurrent),
            "challengeEntries" when s.Length == 4 && s[3] == "timestamp" => await CanStampEntryAsync(userId, path, newValue, readCurrent),
            _ => false,
        };
        if (!allowed)
            throw ApiException.Forbidden($"writing \"{path}\" is not allowed");
    };

    // An entry is created once, by its author, with no votes counted yet.
    private static async Task<bool> CanCreateEntryAsync(string userId, string path, JsonNode? newValue, Func<string, Task<JsonNode?>> readCurrent)
    {
        if (newValue is not JsonObject entry || StringOf(entry["userId"]) != userId)
            return false;
        if (!IsZeroOrAbsent(entry["seen"]) || !IsZeroOrAbsent(entry["like"]))
            return false;
        return await readCurrent(path) is null;
    }

    // The author stamps the server time on the entry right after writing it.
    private static async Task<bool> CanStampEntryAsync(string userId, string path, JsonNode? newValue, Func<string, Task<JsonNode?>> readCurrent)
    {
        if (JsonRead.Number(newValue) is null)
            return false;
        return await readCurrent(TreePath.Parent(path)) is JsonObject entry && StringOf(entry["userId"]) == userId;
    }

    private static string? StringOf(JsonNode? node) => JsonRead.Text(node);

    private static bool IsZeroOrAbsent(JsonNode? node) => node is null || JsonRead.Number(node) == 0;
}
