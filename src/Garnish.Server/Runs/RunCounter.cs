using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Jobs;
using Garnish.Server.Tree;

namespace Garnish.Server.Runs;

/// <summary>Counts the entries (players' and bots'), judgements ("seen" added up) and likes of every run taking
/// entries or votes into "run_counts", for the console: at most once a minute a run, by one instance across all.
/// The run's entries are read outside any write, so neither votes nor entries wait for the count.</summary>
internal sealed class RunCounter(SqlStore store, TreeService tree)
{
    public static readonly TimeSpan Every = TimeSpan.FromMinutes(1);

    public async Task CountDueAsync(DateTimeOffset now)
    {
        var minute = now.ToUnixTimeMilliseconds() / (long)Every.TotalMilliseconds;
        foreach (var run in ScheduleRecord.AllFrom(await tree.ReadAsync("challengeSched")).Where(r => !r.IsWeeklyMenu && r.Start <= now && now < r.End))
        {
            if (!await store.WriteAsync((c, t) => JobClaims.ClaimAsync(c, t, $"counts:{run.Id}:{minute}", now.ToUnixTimeMilliseconds())))
                continue;
            var entries = await tree.ReadAsync("challengeEntries/" + run.Id) as JsonObject ?? [];
            long players = 0, bots = 0, seen = 0, likes = 0;
            foreach (var (_, node) in entries)
            {
                if (node is not JsonObject entry || JsonRead.Text(entry["userId"]) is not { } author)
                    continue;
                if (author.StartsWith(RunCloser.BotPrefix, StringComparison.Ordinal))
                    bots++;
                else
                    players++;
                seen += (long)(JsonRead.Number(entry["seen"]) ?? 0);
                likes += (long)(JsonRead.Number(entry["like"]) ?? 0);
            }
            await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
                """
                INSERT INTO run_counts (run, players, bots, seen, likes, counted_ms) VALUES (@r, @p, @b, @s, @l, @ms)
                ON CONFLICT (run) DO UPDATE SET players = excluded.players, bots = excluded.bots, seen = excluded.seen, likes = excluded.likes, counted_ms = excluded.counted_ms
                """,
                ("@r", run.Id), ("@p", players), ("@b", bots), ("@s", seen), ("@l", likes), ("@ms", now.ToUnixTimeMilliseconds())));
        }
    }
}
