using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Tree;

namespace Garnish.Server.Jobs;

/// <summary>
/// Removes at start what the write rules of earlier versions let in and no rule allows now: values under a
/// key with an empty segment, entries in runs that are not scheduled (or already closed), and a player's
/// further entries in a run beyond the first. The entries kept are recorded as their authors' entries.
/// </summary>
internal sealed class EntryCleanup(TreeService tree, ILogger<EntryCleanup> logger)
{
    private const string EntriesRoot = "challengeEntries";

    // No written key is empty, so a path with an empty segment came from no rule.
    private const string EmptySegment = "(path LIKE '%//%' OR path LIKE '/%' OR path LIKE '%/')";

    public async Task RunAsync()
    {
        var removed = await tree.TransactAsync(async (c, t) =>
        {
            var gone = new List<string>();
            foreach (var path in await Sql.ListAsync(c, t, $"SELECT path FROM tree WHERE {EmptySegment}", r => r.GetString(0)))
                gone.Add(string.Join('/', path.Split('/').TakeWhile(segment => segment.Length > 0)));
            await Sql.ExecuteAsync(c, t, $"DELETE FROM tree WHERE {EmptySegment}");

            var authors = await Sql.ListAsync(c, t,
                "SELECT parent, str FROM tree WHERE grand >= @lo AND grand < @hi AND name = 'userId' AND kind = 4 ORDER BY parent",
                r => (Entry: r.GetString(0), UserId: r.GetString(1)), ("@lo", EntriesRoot + "/"), ("@hi", EntriesRoot + "0"));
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
            logger.LogWarning("Removed {Count} values no rule allows (empty keys, entries in unknown or closed runs, players' second entries in a run)", removed.Count);
    }
}
