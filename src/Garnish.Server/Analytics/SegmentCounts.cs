/*
 * Turns the players' stored segment texts into counts per bucket. BuildDueAsync compares a mark of
 * analytics_segments with the one saved by the last build, tallies in memory through
 * SegmentBuckets when they differ, then replaces the counts in one transaction if JobClaims grants
 * the current minute. AnalyticsReport reads the resulting rows and build time.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;

namespace Garnish.Server.Analytics;

/// <summary>Builds "analytics_segment_counts": for each group and numeric property, how many players' latest
/// values fall in each bucket. Built by the jobs when players' groups changed, at most once a minute across
/// all instances; read outside any write, so the database's writers never wait for the count.</summary>
internal sealed class SegmentCounts(SqlStore store, ILogger<SegmentCounts> logger)
{
    public const string BuildName = "segments";

    public async Task BuildDueAsync(DateTimeOffset now)
    {
        // The mark joins the row count and the newest update: 3 players, the last updated at 5000,
        // give "3.5000", and an empty table gives "0.0". It is read before the groups, so a change
        // that moves it during the count makes the next call count again.
        var mark = await store.ReadAsync(async c => (await Sql.ListAsync(c, null, "SELECT count(*), COALESCE(max(updated_ms), 0) FROM analytics_segments",
            r => string.Create(CultureInfo.InvariantCulture, $"{r.GetInt64(0)}.{r.GetInt64(1)}")))[0]);
        var built = await store.ReadAsync(c => Sql.ScalarAsync(c, null, "SELECT mark FROM builds WHERE name = @b", ("@b", BuildName))) as string;
        if (built == mark)
            return;
        var counts = new SortedDictionary<(string Group, string Property, int Bucket), long>();
        await store.ReadAsync(async c =>
        {
            foreach (var groupsText in await Sql.ListAsync(c, null, "SELECT groups FROM analytics_segments", r => r.GetString(0)))
            {
                if (JsonNode.Parse(groupsText) is not JsonObject groups)
                    continue;
                foreach (var (group, text) in groups)
                {
                    if (text is not JsonValue value || !value.TryGetValue<string>(out var items))
                        continue;
                    foreach (var (property, itemValue) in SegmentBuckets.Items(items))
                    {
                        // Text that is no finite number, such as a currency code, has no bucket
                        // and is left out.
                        if (SegmentBuckets.Of(property, itemValue) is { } bucket)
                            counts[(group, property, bucket)] = counts.GetValueOrDefault((group, property, bucket)) + 1;
                    }
                }
            }
            return 0;
        });
        var minute = now.ToUnixTimeMilliseconds() / 60_000;
        var wrote = await store.WriteAsync(async (c, t) =>
        {
            // At 120,000 ms the claim is "segments:2". A refused claim drops this tally but leaves
            // the saved mark alone, so a later call still finds the build due.
            if (!await JobClaims.ClaimAsync(c, t, $"{BuildName}:{minute}", now.ToUnixTimeMilliseconds()))
                return false;
            // Clearing first removes buckets that no longer hold a player. The new mark is saved
            // in the same transaction, so counts and mark change together.
            await Sql.ExecuteAsync(c, t, "DELETE FROM analytics_segment_counts");
            foreach (var ((group, property, bucket), players) in counts)
                await Sql.ExecuteAsync(c, t, "INSERT INTO analytics_segment_counts (grp, property, bucket, players) VALUES (@g, @p, @b, @n)",
                    ("@g", group), ("@p", property), ("@b", bucket), ("@n", players));
            await Sql.ExecuteAsync(c, t,
                "INSERT INTO builds (name, mark, built_ms) VALUES (@b, @m, @ms) ON CONFLICT (name) DO UPDATE SET mark = excluded.mark, built_ms = excluded.built_ms",
                ("@b", BuildName), ("@m", mark), ("@ms", now.ToUnixTimeMilliseconds()));
            return true;
        });
        if (wrote)
            logger.LogInformation("Counted the players of {Count} segment values", counts.Count);
    }
}
