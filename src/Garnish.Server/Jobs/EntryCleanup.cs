using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Tree;

namespace Garnish.Server.Jobs;

/// <summary>
/// Removes at start what the write rules of earlier versions let in and no rule allows now: entries in runs
/// that are not scheduled (or already closed), and a player's further entries in a run beyond the first. The
/// entries kept are recorded as their authors' entries. (Values under an empty key go when the tree moves to
/// records, see <see cref="TreeRepository.MoveLeafRowsAsync"/>.)
/// </summary>
internal sealed class EntryCleanup(TreeService tree, ILogger<EntryCleanup> logger)
{
    private const string EntriesRoot = "challengeEntries";

    public async Task RunAsync()
    {
        var removed = await tree.TransactAsync(async (c, t) =>
        {
            var gone = new List<string>();
            var authors = (await TreeRepository.ReadRecordsBelowAsync(c, t, EntriesRoot))
                .Where(record => TreePath.Split(record.Path).Length == 3)
                .Select(record => (Entry: record.Path, UserId: JsonRead.Text(JsonNode.Parse(record.Json)!["userId"])))
                .Where(a => a.UserId is not null).Select(a => (a.Entry, UserId: a.UserId!)).ToList();
            foreach (var run in authors.GroupBy(a => TreePath.Split(a.Entry)[1]))
            {
                var runPath = EntriesRoot + "/" + run.Key;
                var scheduled = ScheduleRecord.FromJson(run.Key, await TreeRepository.ReadAsync(c, t, "challengeSched/" + run.Key)) is { IsWeeklyMenu: false };
                var closed = await Sql.ScalarAsync(c, t, "SELECT 1 FROM job_claims WHERE claim = @c", ("@c", "close:" + run.Key)) is not null;
                if (!scheduled || closed)
                {
                    await TreeRepository.ReplaceAsync(c, t, tree.Dialect, runPath, []);
                    gone.AddRange(run.Select(a => a.Entry));
                    continue;
                }
                foreach (var player in run.Where(a => !a.UserId.StartsWith(RunCloser.BotPrefix, StringComparison.Ordinal)).GroupBy(a => a.UserId))
                {
                    // Keys sort by creation: the first entry stays.
                    var entries = player.Select(a => a.Entry).Order(StringComparer.Ordinal).ToList();
                    await RunEntrants.AddAsync(c, t, run.Key, player.Key, TreePath.Name(entries[0]));
                    foreach (var extra in entries.Skip(1))
                    {
                        await TreeRepository.ReplaceAsync(c, t, tree.Dialect, extra, []);
                        gone.Add(extra);
                    }
                }
            }
            return gone;
        }, gone => gone);
        if (removed.Count > 0)
            logger.LogWarning("Removed {Count} values no rule allows (entries in unknown or closed runs, players' second entries in a run)", removed.Count);
    }
}
