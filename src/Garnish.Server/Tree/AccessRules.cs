using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Http;
using Garnish.Server.Moderation;
using Garnish.Server.Objects;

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
            "players" or "playerOpenEntry" or "playerClosedEntry" or "playerMail" => s.Length >= 2 && s[1] == userId,
            _ => false,
        };
    }

    /// <summary>The check of one write by <paramref name="userId"/>, run inside the write's transaction; entries
    /// must name plates stored on this server, whose URLs start with <paramref name="publicBase"/>.</summary>
    public static WriteGuard WriterIs(string userId, string publicBase) => async (path, newValue, context) =>
    {
        var s = TreePath.Split(path);
        var allowed = s.Length > 0 && s[0] switch
        {
            "players" or "playerOpenEntry" => s.Length >= 2 && s[1] == userId,
            "playerClosedEntry" or "playerMail" => s.Length >= 2 && s[1] == userId && newValue is null,
            "challengeEntries" when s.Length == 3 => await CanCreateEntryAsync(userId, s[1], path, newValue, context, publicBase),
            "challengeEntries" when s.Length == 4 && s[3] == "timestamp" => await CanStampEntryAsync(userId, path, newValue, context),
            _ => false,
        };
        if (!allowed)
            throw ApiException.Forbidden($"writing \"{path}\" is not allowed");
    };

    // An entry is created once, by its author (one not blocked), with no votes counted yet, in a run open for entry now, with a
    // plate the author uploaded here; and a player enters a run once.
    private static async Task<bool> CanCreateEntryAsync(string userId, string runId, string path, JsonNode? newValue, WriteContext context, string publicBase)
    {
        if (newValue is not JsonObject entry || StringOf(entry["userId"]) != userId)
            return false;
        await ModerationService.RequireMayEnterAsync(context, userId);
        if (!IsZeroOrAbsent(entry["seen"]) || !IsZeroOrAbsent(entry["like"]))
            return false;
        if (await context.ReadAsync(path) is not null)
            return false;
        if (ScheduleRecord.FromJson(runId, await context.ReadAsync("challengeSched/" + runId)) is not { IsWeeklyMenu: false } run || !run.OpenForEntry(context.Now))
            throw ApiException.Forbidden($"run \"{runId}\" is not open for entries");
        if (StringOf(entry["url"]) is not { } url || ObjectStore.PathOf(publicBase, url) is not { } plate
            || await ObjectStore.OwnerAsync(context.Connection, context.Transaction, plate.Path, plate.Token) != userId)
            throw ApiException.Forbidden("an entry's \"url\" must be a picture you uploaded to this server");
        if (!await RunEntrants.AddAsync(context.Connection, context.Transaction, runId, userId, TreePath.Name(path)))
            throw ApiException.Conflict($"you have an entry in run \"{runId}\" already");
        return true;
    }

    // The author stamps the server time on the entry right after writing it.
    private static async Task<bool> CanStampEntryAsync(string userId, string path, JsonNode? newValue, WriteContext context)
    {
        if (JsonRead.Number(newValue) is null)
            return false;
        return await context.ReadAsync(TreePath.Parent(path)) is JsonObject entry && StringOf(entry["userId"]) == userId;
    }

    private static string? StringOf(JsonNode? node) => JsonRead.Text(node);

    private static bool IsZeroOrAbsent(JsonNode? node) => node is null || JsonRead.Number(node) == 0;
}
