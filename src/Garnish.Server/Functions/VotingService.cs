using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Moderation;
using Garnish.Server.Relay;
using Garnish.Server.Tree;

namespace Garnish.Server.Functions;

/// <summary>The voting protocol. Entries are served least seen first (random among equals, those not yet
/// served to this judge before the others), never the judge's own nor a hidden one; every serving is remembered, and a
/// vote counts "seen" and "like" only for entries served to that judge in that run, each once.</summary>
internal sealed class VotingService(SqlStore store, VotingBoards boards, VotingWrites writes, ChangeRelay relay, ModerationState moderation,
    ILogger<VotingService> logger)
{
    public const int EntriesPerRequest = 10;
    public const int MaxVotesPerResult = 50;

    // Servings answered before their rows committed, at most; beyond it an answer waits for its own.
    private const int MaxServingsAhead = 64;
    private int servingsAhead;

    public async Task<JsonArray> GetEntriesForVotingAsync(string userId, string runId)
    {
        TreePath.ValidateKey(runId);
        var board = await boards.OpenForVotingAsync(runId);
        var served = await board.ServedToAsync(userId, () => ReadServedAsync(runId, userId));
        var shown = await moderation.CurrentAsync();
        var picked = board.Pick(userId, served, EntriesPerRequest, shown.HiddenEntries.Count == 0 ? null : shown.IsHidden);
        if (picked.Count == 0)
            return [];
        // The board holds the entries as stored, so an answer reads nothing.
        var entries = board.Answer(picked);
        // Only servings not yet remembered are written; the others are rows already there.
        List<string> fresh;
        long servedBefore;
        lock (served)
        {
            servedBefore = served.Count;
            fresh = [.. entries.Select(e => e.Path).Where(path => !served.Contains(path))];
        }
        if (fresh.Count > 0)
            await RememberAsync(board, runId, userId, served, servedBefore, fresh);
        return [.. entries.Select(e => (JsonNode)e.Entry)];
    }

    /// <summary>Counts a judge's votes; answers how many entries were counted.</summary>
    public async Task<int> SendVotingResultAsync(string userId, JsonNode? body)
    {
        var (runId, votes) = ParseResult(body);
        var board = await boards.OpenForVotingAsync(runId);
        if (votes.Count == 0)
            return 0;
        var runPath = "challengeEntries/" + runId;
        var write = new VotingWrite(runId, userId, [.. votes.Select(v => (runPath + "/" + v.EntryId, v.Like))]);
        var counted = (await writes.WriteAsync(write)).ToHashSet(StringComparer.Ordinal);
        board.CountVotes(write.Votes.Where(v => counted.Contains(v.EntryPath)));
        return counted.Count;
    }

    // Where writes commit in order, the rows are written behind the answer: a vote comes after its answer, so its
    // claims are queued after the rows and find them, and stopping commits what is queued. Until they commit the
    // servings are remembered here, so no other pick serves them again as new; a write that fails makes the board
    // read the judge's servings again (a vote on those entries then does not count). Elsewhere (PostgreSQL, where
    // another instance may take the vote) the answer waits for the rows, remembered once they committed.
    private async Task RememberAsync(VotingBoard board, string runId, string userId, HashSet<string> served, long servedBefore, List<string> fresh)
    {
        if (!store.CommitsInOrder)
        {
            await WriteServingsAsync(board, runId, userId, served, servedBefore, fresh, behind: false);
            return;
        }
        lock (served)
            served.UnionWith(fresh);
        // A writer that falls behind slows the answers down rather than queueing without end.
        var ahead = Interlocked.Increment(ref servingsAhead);
        var written = WriteServingsAsync(board, runId, userId, served, servedBefore, fresh, behind: true);
        if (ahead > MaxServingsAhead)
            await written;
    }

    private async Task WriteServingsAsync(VotingBoard board, string runId, string userId, HashSet<string> served, long servedBefore, List<string> fresh, bool behind)
    {
        try
        {
            // Servings never contend with each other: each is its own write, so on PostgreSQL they commit side by side.
            // Their commit does not wait for the disk: a database that crashes may lose the last moment's servings,
            // whose votes then do not count, but never one a counted vote claimed, as that vote's own commit waits
            // for the disk and the log keeps its order.
            await store.WriteAsync(async (connection, transaction) => await Sql.ExecuteAsync(connection, transaction,
                $"{store.Dialect.LazyCommit}INSERT INTO servings (run, uid, seq, entry, counted) VALUES {List(fresh.Count, i => $"(@run, @uid, @seq, @e{i}, 0)")} ON CONFLICT (run, uid, entry) DO NOTHING",
                [("@run", runId), ("@uid", userId), ("@seq", servedBefore), .. fresh.Select((path, i) => ($"@e{i}", (object?)path))]));
        }
        catch (Exception fault) when (behind)
        {
            logger.LogError(fault, "Writing the servings of judge {Judge} in run {Run} failed; votes on them will not count", userId, runId);
            board.ForgetServed(userId);
            return;
        }
        finally
        {
            if (behind)
                Interlocked.Decrement(ref servingsAhead);
        }
        if (!behind)
        {
            lock (served)
                served.UnionWith(fresh);
        }
        relay.Send(RelayItem.Served(runId, userId));
    }

    private Task<HashSet<string>> ReadServedAsync(string runId, string userId)
        => store.ReadAsync(async connection => (await Sql.ListAsync(connection, null,
            "SELECT entry FROM servings WHERE run = @run AND uid = @uid", r => r.GetString(0), ("@run", runId), ("@uid", userId)))
            .ToHashSet(StringComparer.Ordinal));

    private static string List(int count, Func<int, string> item) => string.Join(", ", Enumerable.Range(0, count).Select(item));

    private static (string RunId, List<(string EntryId, bool Like)> Votes) ParseResult(JsonNode? body)
    {
        if (body is not JsonObject result)
            throw ApiException.BadRequest("the voting result is a JSON object");
        if (JsonRead.Text(result["challengeId"]) is not { Length: > 0 } runId)
            throw ApiException.BadRequest("\"challengeId\" must be the schedule id of the run");
        TreePath.ValidateKey(runId);
        if (result["entries"] is not JsonArray entries)
            throw ApiException.BadRequest("\"entries\" must be an array");
        if (entries.Count > MaxVotesPerResult)
            throw ApiException.BadRequest($"at most {MaxVotesPerResult} entries per result");
        var votes = new List<(string, bool)>(entries.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in entries)
        {
            if (item is not JsonObject vote || JsonRead.Text(vote["id"]) is not { Length: > 0 } id)
                throw ApiException.BadRequest("every entry needs an \"id\" string");
            TreePath.ValidateKey(id);
            var like = vote["like"] is null ? false : JsonRead.Flag(vote["like"]) ?? throw ApiException.BadRequest("\"like\" must be true or false");
            if (seen.Add(id))
                votes.Add((id, like));
        }
        return (runId, votes);
    }
}
