/*
 * Each operator action checks its keys and text, then runs one transaction that looks at the
 * present record, writes or removes it, raises the change count and adds the audit line. Along the
 * way the helpers collect the paths they wrote in a list, which TransactAsync gets back through
 * its second delegate. The sets in ModerationState are altered only after the transaction returns,
 * so an action that throws leaves them as they were. The two RequireMay methods apply the blocks:
 * entering asks the tree through the write's context, voting asks the sets in memory.
 */
using System.Collections.Frozen;
using System.Data.Common;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Operators;
using Garnish.Server.Standings;
using Garnish.Server.Tree;

namespace Garnish.Server.Moderation;

/// <summary>
/// The operators' moderation: hiding an entry from voting, the feed and the best plates, and blocking a
/// player from entering and voting; each undoable, each written with its audit line in one transaction.
/// Hiding or showing an entry of a closed run rewrites that run's best entries at once.
/// </summary>
internal sealed class ModerationService(TreeService tree, ModerationState state, AuditLog audit)
{
    /// <summary>
    /// Counted after trimming; the optional notes of ShowAsync and UnblockAsync fall under it too.
    /// </summary>
    public const int MaxReasonLength = 500;

    private const string EntriesRoot = "challengeEntries";

    public async Task HideAsync(string runId, string entryId, string reason, string operatorName, string address)
    {
        TreePath.ValidateKey(runId);
        TreePath.ValidateKey(entryId);
        reason = Reason(reason, required: true);
        await tree.TransactAsync(async (c, t) =>
        {
            // The lookup proves that the run has this entry and also supplies the player named in
            // the record and the audit line.
            var author = await AuthorAsync(c, t, runId, entryId)
                ?? throw ApiException.NotFound($"run \"{runId}\" has no entry \"{entryId}\" (any more)");
            // The record is keyed by entry id alone, so a second hide would overwrite the first
            // one's reason, operator and time.
            if (await TreeRepository.ReadAsync(c, t, ModerationState.HiddenPath(entryId)) is not null)
                throw ApiException.Conflict($"entry \"{entryId}\" is hidden already");
            var touched = new List<string>();
            await WriteAsync(c, t, ModerationState.HiddenPath(entryId), new JsonObject
            {
                ["run"] = runId, ["userId"] = author, ["reason"] = reason, ["operator"] = operatorName, ["at"] = tree.NowMs,
            }, touched);
            // Comes after the hidden record is written, since a closed run's best entries are
            // rebuilt in this same transaction and must see the new state.
            await AfterEntryChangeAsync(c, t, runId, touched);
            await audit.WriteAsync(c, t, operatorName, "hid entry", "entry:" + entryId, $"run {runId}, player {author}: {reason}", address);
            return touched;
        }, touched => touched);
        // A reload may have brought the entry in already. ToFrozenDictionary lets the later of two
        // equal keys win, where ToDictionary would throw.
        state.Apply(s => s with { HiddenEntries = s.HiddenEntries.Append(KeyValuePair.Create(entryId, runId)).ToFrozenDictionary(StringComparer.Ordinal) });
    }

    public async Task ShowAsync(string entryId, string note, string operatorName, string address)
    {
        TreePath.ValidateKey(entryId);
        note = Reason(note, required: false);
        await tree.TransactAsync(async (c, t) =>
        {
            // The caller gives only the entry id, so the run comes from the hidden record; it has
            // to be read before the record is removed. A record without a run in text form is
            // answered as not hidden.
            if (await TreeRepository.ReadAsync(c, t, ModerationState.HiddenPath(entryId)) is not JsonObject hidden || JsonRead.Text(hidden["run"]) is not { } runId)
                throw ApiException.NotFound($"entry \"{entryId}\" is not hidden");
            var touched = new List<string>();
            await WriteAsync(c, t, ModerationState.HiddenPath(entryId), null, touched);
            await AfterEntryChangeAsync(c, t, runId, touched);
            // With the note "appeal" on run r1 the audit text is "run r1: appeal"; without a note
            // it is just "run r1".
            await audit.WriteAsync(c, t, operatorName, "showed entry again", "entry:" + entryId, $"run {runId}" + (note.Length > 0 ? ": " + note : ""), address);
            return touched;
        }, touched => touched);
        state.Apply(s => s with { HiddenEntries = s.HiddenEntries.Where(h => h.Key != entryId).ToFrozenDictionary(StringComparer.Ordinal) });
    }

    public async Task BlockAsync(string userId, string reason, string operatorName, string address)
    {
        TreePath.ValidateKey(userId);
        reason = Reason(reason, required: true);
        await tree.TransactAsync(async (c, t) =>
        {
            // The key check looks only at the id's form; this query makes sure that a mistyped id
            // doesn't leave a block for a player who doesn't exist.
            if (await Sql.ScalarAsync(c, t, "SELECT 1 FROM users WHERE uid = @u", ("@u", userId)) is null)
                throw ApiException.NotFound($"there is no player \"{userId}\"");
            if (await TreeRepository.ReadAsync(c, t, ModerationState.BlockedPath(userId)) is not null)
                throw ApiException.Conflict($"player \"{userId}\" is blocked already");
            var touched = new List<string>();
            await WriteAsync(c, t, ModerationState.BlockedPath(userId), new JsonObject { ["reason"] = reason, ["operator"] = operatorName, ["at"] = tree.NowMs }, touched);
            // Only the count is raised: a block hides none of the player's existing entries, so no
            // best entries need rebuilding.
            await CountChangeAsync(c, t, touched);
            await audit.WriteAsync(c, t, operatorName, "blocked player", "player:" + userId, reason, address);
            return touched;
        }, touched => touched);
        // As a set, this holds the player once even when a reload has added the same id before.
        state.Apply(s => s with { BlockedPlayers = [.. s.BlockedPlayers, userId] });
    }

    public async Task UnblockAsync(string userId, string note, string operatorName, string address)
    {
        TreePath.ValidateKey(userId);
        note = Reason(note, required: false);
        await tree.TransactAsync(async (c, t) =>
        {
            if (await TreeRepository.ReadAsync(c, t, ModerationState.BlockedPath(userId)) is null)
                throw ApiException.NotFound($"player \"{userId}\" is not blocked");
            var touched = new List<string>();
            await WriteAsync(c, t, ModerationState.BlockedPath(userId), null, touched);
            await CountChangeAsync(c, t, touched);
            await audit.WriteAsync(c, t, operatorName, "unblocked player", "player:" + userId, note, address);
            return touched;
        }, touched => touched);
        state.Apply(s => s with { BlockedPlayers = [.. s.BlockedPlayers.Where(u => u != userId)] });
    }

    /// <summary>The reason a write of <paramref name="userId"/> is refused: blocked players may not enter runs.</summary>
    public static async Task RequireMayEnterAsync(WriteContext context, string userId)
    {
        // Read through the write's own context because the sets in memory can lag behind a block
        // made on another instance.
        if (await context.ReadAsync(ModerationState.BlockedPath(userId)) is not null)
            throw ApiException.Forbidden("this player is blocked from entering challenges");
    }

    /// <summary>Refuses a voting request of a blocked player.</summary>
    public async Task RequireMayVoteAsync(string userId)
    {
        // Answered from memory, so voting needs no database read once the sets are loaded. A block
        // made on another instance counts here after the reload that its changed path sets off.
        if ((await state.CurrentAsync()).BlockedPlayers.Contains(userId))
            throw ApiException.Forbidden("this player is blocked from voting");
    }

    // The author of a run's entry: in the open run's entries, else among the run's closed entries.
    private static async Task<string?> AuthorAsync(DbConnection c, DbTransaction t, string runId, string entryId)
    {
        if (JsonRead.Text(await TreeRepository.ReadAsync(c, t, $"{EntriesRoot}/{runId}/{entryId}/userId")) is { } author)
            return author;
        // The cast gives null both for no row and for a database null, which HideAsync turns into
        // "not found".
        return await Sql.ScalarAsync(c, t, "SELECT uid FROM closed_entries WHERE run = @r AND entry = @e", ("@r", runId), ("@e", entryId)) as string;
    }

    // A closed run's best entries come from its visible entries, so they are written again.
    private async Task AfterEntryChangeAsync(DbConnection c, DbTransaction t, string runId, List<string> touched)
    {
        // Raised for open and closed runs alike; an open run needs nothing more, as only closed
        // ones have best entries to rewrite here.
        await CountChangeAsync(c, t, touched);
        if (await Sql.ScalarAsync(c, t, "SELECT 1 FROM closed_runs WHERE run = @r", ("@r", runId)) is not null)
            touched.Add(await BestEntries.WriteAsync(c, t, tree.Dialect, runId));
    }

    private async Task CountChangeAsync(DbConnection c, DbTransaction t, List<string> touched)
    {
        // Incremented in the caller's transaction, so an action that rolls back doesn't move the
        // count.
        await TreeRepository.IncrementAsync(c, t, tree.Dialect, [(ModerationState.ChangesPath, 1)]);
        touched.Add(ModerationState.ChangesPath);
    }

    /// <summary>
    /// Replaces whatever is stored at the path, so no field of an older record survives; a null
    /// value removes the record. The path is noted once for the whole record, not once per leaf.
    /// </summary>
    private async Task WriteAsync(DbConnection c, DbTransaction t, string path, JsonObject? value, List<string> touched)
    {
        var leaves = new List<TreeLeaf>();
        TreeValues.Flatten(path, value, leaves);
        await TreeRepository.ReplaceAsync(c, t, tree.Dialect, path, leaves);
        touched.Add(path);
    }

    private static string Reason(string text, bool required)
    {
        // Trimming comes first, so a reason of blanks counts as missing and blanks at the ends
        // don't use up the limit: 500 characters pass, 501 are refused.
        var reason = (text ?? "").Trim();
        if (required && reason.Length == 0)
            throw ApiException.BadRequest("a reason is required");
        if (reason.Length > MaxReasonLength)
            throw ApiException.BadRequest($"a reason is at most {MaxReasonLength} characters");
        return reason;
    }
}
