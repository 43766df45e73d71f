using System.Data.Common;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Relay;
using Garnish.Server.Tree;

namespace Garnish.Server.Functions;

/// <summary>The voting protocol. Entries are served least seen first (random among equals, those not yet
/// served to this judge before the others), never the judge's own; every serving is remembered, and a
/// vote counts "seen" and "like" only for entries served to that judge in that run, each once.</summary>
internal sealed class VotingService(SqlStore store, VotingBoards boards, VotingWrites writes, ChangeRelay relay)
{
    public const int EntriesPerRequest = 10;
    public const int MaxVotesPerResult = 50;

    public async Task<JsonArray> GetEntriesForVotingAsync(string userId, string runId)
    {
        TreePath.ValidateKey(runId);
        var board = await boards.OpenForVotingAsync(runId);
        var served = await board.ServedToAsync(userId, () => ReadServedAsync(runId, userId));
        var picked = board.Pick(userId, served, EntriesPerRequest);
        if (picked.Count == 0)
            return [];
        var entries = await store.ReadAsync(connection => ReadEntriesAsync(connection, picked));
        // Only servings not yet remembered are written; the others are rows already there.
        List<string> fresh;
        long servedBefore;
        lock (served)
        {
            servedBefore = served.Count;
            fresh = [.. entries.Select(e => e.Path).Where(path => !served.Contains(path))];
        }
        if (fresh.Count > 0)
        {
            // Servings never contend with each other: each is its own write, so on PostgreSQL they commit side by side.
            await store.WriteAsync(async (connection, transaction) => await Sql.ExecuteAsync(connection, transaction,
                $"INSERT INTO servings (run, uid, seq, entry, counted) VALUES {List(fresh.Count, i => $"(@run, @uid, @seq, @e{i}, 0)")} ON CONFLICT (run, uid, entry) DO NOTHING",
                [("@run", runId), ("@uid", userId), ("@seq", servedBefore), .. fresh.Select((path, i) => ($"@e{i}", (object?)path))]));
            lock (served)
                served.UnionWith(fresh);
            relay.Send(RelayItem.Served(runId, userId));
        }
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
        var counted = await writes.WriteAsync(new VotingWrite(runId, userId, [.. votes.Select(v => (runPath + "/" + v.EntryId, v.Like))]));
        board.CountSeen(counted);
        return counted.Count;
    }

    private Task<HashSet<string>> ReadServedAsync(string runId, string userId)
        => store.ReadAsync(async connection => (await Sql.ListAsync(connection, null,
            "SELECT entry FROM servings WHERE run = @run AND uid = @uid", r => r.GetString(0), ("@run", runId), ("@uid", userId)))
            .ToHashSet(StringComparer.Ordinal));

    // One row per picked entry; the answer keeps the order of the picks.
    private async Task<List<(string Path, JsonObject Entry)>> ReadEntriesAsync(DbConnection connection, List<string> picked)
    {
        var rows = (await TreeRepository.ReadRecordsAsync(connection, null, store.Dialect, picked)).ToDictionary(r => r.Path, r => r.Json, StringComparer.Ordinal);
        var found = new List<(string Path, JsonObject Entry)>(picked.Count);
        foreach (var path in picked)
        {
            if (rows.TryGetValue(path, out var json) && JsonNode.Parse(json) is JsonObject entry)
            {
                entry["id"] = TreePath.Name(path);
                found.Add((path, entry));
            }
        }
        return found;
    }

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
