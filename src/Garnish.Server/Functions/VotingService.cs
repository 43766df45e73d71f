using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Tree;

namespace Garnish.Server.Functions;

/// <summary>The voting protocol. Entries are served least seen first (random among equals, those not yet
/// served to this judge before the others), never the judge's own; every serving is remembered, and a
/// vote counts "seen" and "like" only for entries served to that judge in that run, each once.</summary>
internal sealed class VotingService(SqlStore store, TreeService tree, TimeProvider clock)
{
    public const int EntriesPerRequest = 10;
    public const int MaxVotesPerResult = 50;

    public async Task<JsonArray> GetEntriesForVotingAsync(string userId, string runId)
    {
        TreePath.ValidateKey(runId);
        await RequireVotingOpenAsync(runId);
        var runPath = "challengeEntries/" + runId;
        var entries = await store.ReadAsync(async connection =>
        {
            var picked = await Sql.ListAsync(connection, null,
                """
                SELECT u.parent FROM tree u
                LEFT JOIN tree s ON s.path = u.parent || '/seen'
                LEFT JOIN served v ON v.run = @run AND v.uid = @uid AND v.entry = u.parent
                WHERE u.grand = @runPath AND u.name = 'userId' AND u.kind = 4 AND u.str <> @uid
                ORDER BY CASE WHEN v.entry IS NULL THEN 0 ELSE 1 END, COALESCE(s.num, 0), random()
                LIMIT 10
                """,
                r => r.GetString(0), ("@run", runId), ("@uid", userId), ("@runPath", runPath));
            var found = new List<(string Path, JsonObject Entry)>(picked.Count);
            foreach (var path in picked)
            {
                if (await TreeRepository.ReadAsync(connection, null, path) is JsonObject entry)
                {
                    entry["id"] = TreePath.Name(path);
                    found.Add((path, entry));
                }
            }
            return found;
        });
        if (entries.Count > 0)
        {
            await store.WriteAsync(async (connection, transaction) =>
            {
                foreach (var (path, _) in entries)
                    await Sql.ExecuteAsync(connection, transaction,
                        "INSERT INTO served (run, uid, entry, counted) VALUES (@run, @uid, @entry, 0) ON CONFLICT (run, uid, entry) DO NOTHING",
                        ("@run", runId), ("@uid", userId), ("@entry", path));
                return true;
            });
        }
        return [.. entries.Select(e => (JsonNode)e.Entry)];
    }

    /// <summary>Counts a judge's votes; answers how many entries were counted.</summary>
    public async Task<int> SendVotingResultAsync(string userId, JsonNode? body)
    {
        var (runId, votes) = ParseResult(body);
        await RequireVotingOpenAsync(runId);
        var runPath = "challengeEntries/" + runId;
        var counted = await tree.TransactAsync(async (connection, transaction) =>
        {
            var paths = new List<string>();
            foreach (var (entryId, like) in votes)
            {
                var entryPath = runPath + "/" + entryId;
                var claimed = await Sql.ExecuteAsync(connection, transaction,
                    "UPDATE served SET counted = 1 WHERE run = @run AND uid = @uid AND entry = @entry AND counted = 0",
                    ("@run", runId), ("@uid", userId), ("@entry", entryPath));
                if (claimed == 0 || !await TreeRepository.ExistsAsync(connection, transaction, entryPath + "/userId"))
                    continue;
                await TreeRepository.IncrementAsync(connection, transaction, store.Dialect, entryPath + "/seen", 1);
                if (like)
                    await TreeRepository.IncrementAsync(connection, transaction, store.Dialect, entryPath + "/like", 1);
                paths.Add(entryPath);
            }
            return paths;
        }, paths => paths);
        return counted.Count;
    }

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
        // Concurrent results lock the same entries; taking them in one order keeps them from deadlocking.
        votes.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return (runId, votes);
    }

    private async Task RequireVotingOpenAsync(string runId)
    {
        var run = ScheduleRecord.FromJson(runId, await tree.ReadAsync("challengeSched/" + runId))
            ?? throw ApiException.NotFound($"no run \"{runId}\"");
        if (!run.OpenForVoting(clock.GetUtcNow()))
            throw ApiException.Conflict($"voting of run \"{runId}\" is not open");
    }
}
