using System.Text.Json.Nodes;
using Garnish.Server.Http;
using Garnish.Server.Tree;

namespace Garnish.Server.Functions;

/// <summary>
/// A judged result is collected once per player, whichever device asks. The first claim writes the server's
/// own record "resultClaims"/user/entry (no rule lets a player read or write it) and marks the closed entry
/// "claimed" for the results list; every later claim is refused, even after the player removed the entry or
/// its mark, which they may.
/// </summary>
internal sealed class ResultClaims(TreeService tree)
{
    public const string ClaimedKey = "claimed";
    public const string ClaimsRoot = "resultClaims";

    public async Task<JsonObject> ClaimAsync(string userId, string entryId)
    {
        TreePath.ValidateKey(userId);
        TreePath.ValidateKey(entryId);
        var path = $"playerClosedEntry/{userId}/{entryId}";
        var mark = path + "/" + ClaimedKey;
        var claim = $"{ClaimsRoot}/{userId}/{entryId}";
        return await tree.TransactAsync(async (c, t) =>
        {
            // Both records are locked first, so two claims sent at once (two devices, two instances) take turns.
            await TreeRepository.LockAsync(c, t, tree.Dialect, [path, claim]);
            if (await TreeRepository.ReadAsync(c, t, claim) is not null)
                throw ApiException.Conflict($"the result of \"{entryId}\" was collected already");
            if (await TreeRepository.ReadAsync(c, t, path) is not JsonObject entry)
                throw ApiException.NotFound($"no judged entry \"{entryId}\"");
            await Write(c, t, claim, tree.NowMs);
            await Write(c, t, mark, true);
            var seen = (long)(JsonRead.Number(entry["seen"]) ?? 0);
            var like = (long)(JsonRead.Number(entry["like"]) ?? 0);
            return new JsonObject
            {
                [ClaimedKey] = true,
                ["entryId"] = entryId,
                ["challengeId"] = JsonRead.Text(entry["challengeId"]) ?? "",
                ["seen"] = seen,
                ["like"] = like,
                ["rating"] = RatingRule.Rate(seen, like),
            };
        }, _ => [mark]);
    }

    private async Task Write(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, string path, JsonNode value)
    {
        var leaves = new List<TreeLeaf>();
        TreeValues.Flatten(path, value, leaves);
        await TreeRepository.ReplaceAsync(c, t, tree.Dialect, path, leaves);
    }
}
