using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Standings;
using Garnish.Server.Tree;

namespace Garnish.Server.Jobs;

/// <summary>Closes runs whose voting has ended, each once: every player entry moves to
/// "playerClosedEntry"/user/entry with its counts and the closing time as "timestamp", the player's open
/// entry goes, the run and its ranked entries are kept in the closed tables (<see cref="ClosedRuns"/>), and
/// "challengeEntriesBest"/run gets the best visible entries (best first) and the run's "end".</summary>
internal sealed class RunCloser(TreeService tree, VoteCounts counts, ILogger<RunCloser> logger)
{
    public const string BotPrefix = "bot-";
    private const string OpenRoot = "playerOpenEntry";
    private const string ClosedRoot = "playerClosedEntry";

    private readonly HashSet<string> closedHere = new(StringComparer.Ordinal);

    public async Task CloseDueAsync(DateTimeOffset now)
    {
        var due = ScheduleRecord.AllFrom(await tree.ReadAsync("challengeSched")).Where(r => !r.IsWeeklyMenu && r.End <= now);
        foreach (var run in due.Where(r => !closedHere.Contains(r.Id)))
        {
            // Claimed and closed in one transaction, marked only once that committed: a close that fails
            // leaves nothing behind and runs again next round.
            try
            {
                await CloseAsync(run);
                closedHere.Add(run.Id);
            }
            catch (Exception fault) when (fault is not OperationCanceledException)
            {
                logger.LogError(fault, "Closing run {Run} failed; it is tried again next round", run.Id);
            }
        }
    }

    private async Task CloseAsync(ScheduleRecord run)
    {
        var runPath = "challengeEntries/" + run.Id;
        var touched = await tree.TransactAsync(async (c, t) =>
        {
            var paths = new List<string>();
            var nowMs = tree.NowMs;
            if (!await JobClaims.ClaimAsync(c, t, "close:" + run.Id, nowMs))
                return paths;
            // Every record the close writes lies below these, locked in one go, in the order every write locks in,
            // rather than a lock per entry, of which a run of thousands holds more than the database keeps. Players'
            // own open and closed entries wait the moment the close takes.
            await TreeRepository.LockAsync(c, t, tree.Dialect, [runPath, BestEntries.Root + "/" + run.Id, OpenRoot, ClosedRoot]);
            // Counts still queued belong in the numbers the closed entries keep.
            paths.AddRange(await counts.FoldAsync(c, t));
            var entries = await TreeRepository.ReadAsync(c, t, runPath) as JsonObject ?? [];
            var players = new List<(string Key, string UserId, JsonObject Entry)>();
            foreach (var (key, node) in entries)
            {
                if (node is not JsonObject entry || Text(entry["userId"]) is not { } userId || userId.StartsWith(BotPrefix, StringComparison.Ordinal))
                    continue;
                if (!IsKey(userId))
                {
                    logger.LogWarning("Entry {Run}/{Entry} has an unusable userId; not closed", run.Id, key);
                    continue;
                }
                players.Add((key, userId, entry));
            }

            // Places by rating, then likes, then key; the best entries and every later standing come from them.
            var ranked = players
                .OrderByDescending(p => RatingRule.Rate(Number(p.Entry["seen"]), Number(p.Entry["like"])))
                .ThenByDescending(p => Number(p.Entry["like"]))
                .ThenBy(p => p.Key, StringComparer.Ordinal)
                .ToList();
            var closedEntries = new List<ClosedEntry>(ranked.Count);
            var moved = new List<(string Record, List<TreeLeaf> Leaves)>(ranked.Count * 2);
            foreach (var (key, userId, entry) in ranked)
            {
                var closed = (JsonObject)entry.DeepClone();
                closed["id"] = key;
                closed["timestamp"] = nowMs;
                var closedPath = $"{ClosedRoot}/{userId}/{key}";
                var leaves = new List<TreeLeaf>();
                TreeValues.Flatten(closedPath, closed, leaves);
                moved.Add((closedPath, leaves));
                moved.Add(($"{OpenRoot}/{userId}/{key}", []));
                var (seen, like) = (Number(entry["seen"]), Number(entry["like"]));
                closedEntries.Add(new ClosedEntry(run.Id, key, run.ChallengeId, userId, Text(entry["userName"]) ?? "", Text(entry["userPicUrl"]) ?? "",
                    Text(entry["url"]) ?? "", Number(entry["version"]), seen, like, RatingRule.Rate(seen, like), closedEntries.Count + 1,
                    run.End.ToUnixTimeMilliseconds(), nowMs));
            }
            await TreeRepository.ReplaceRecordsAsync(c, t, moved);
            paths.AddRange(moved.Select(m => m.Record));
            await ClosedRuns.RecordAsync(c, t, tree.Dialect, run, closedEntries, nowMs);
            if (closedEntries.Count > 0)
                paths.Add(await BestEntries.WriteAsync(c, t, tree.Dialect, run.Id));
            await Replace(c, t, runPath, null, paths);
            await Sql.ExecuteAsync(c, t, "DELETE FROM servings WHERE run = @r", ("@r", run.Id));
            await RunEntrants.ForgetRunAsync(c, t, run.Id);
            return paths;
        }, paths => paths);
        if (touched.Count > 0)
            logger.LogInformation("Closed run {Run}", run.Id);
    }

    private async Task Replace(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, string path, JsonNode? value, List<string> touched)
    {
        var leaves = new List<TreeLeaf>();
        TreeValues.Flatten(path, value, leaves);
        await TreeRepository.ReplaceAsync(c, t, tree.Dialect, path, leaves);
        touched.Add(path);
    }

    private static string? Text(JsonNode? node) => JsonRead.Text(node);

    private static long Number(JsonNode? node) => (long)(JsonRead.Number(node) ?? 0);

    private static bool IsKey(string key)
        => key.Length is > 0 and <= TreePath.MaxKeyLength && !key.Any(ch => ch is '.' or '$' or '#' or '[' or ']' or '/' || char.IsControl(ch));
}
