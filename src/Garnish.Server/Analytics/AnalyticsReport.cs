using Garnish.Server.Data;

namespace Garnish.Server.Analytics;

/// <summary>The console's analytics, read from the rows <see cref="AnalyticsRollup"/> adds to and the segment
/// counts the jobs build: a handful of rows a day, whatever the number of players or events.</summary>
internal sealed class AnalyticsReport(SqlStore store)
{
    public const string SessionEvent = "sessionStart";
    public const int EventNamesShown = 20;

    /// <summary>Every day from <paramref name="fromDay"/> to <paramref name="toDay"/> (days since 1970), oldest first.</summary>
    public async Task<List<DailyFigures>> DailyAsync(long fromDay, long toDay)
    {
        var rows = await store.ReadAsync(c => Sql.ListAsync(c, null,
            """
            SELECT day, metric, n FROM analytics_daily
            WHERE day >= @from AND day <= @to AND (metric IN ('new', 'active', 'retained1', 'retained7') OR (metric = 'event' AND name = @session))
            """,
            r => (Day: r.GetInt64(0), Metric: r.GetString(1), N: r.GetInt64(2)), ("@from", fromDay), ("@to", toDay), ("@session", SessionEvent)));
        var byDay = rows.ToLookup(r => r.Day);
        var days = new List<DailyFigures>();
        for (var day = fromDay; day <= toDay; day++)
        {
            long Of(string metric) => byDay[day].Where(r => r.Metric == metric).Sum(r => r.N);
            days.Add(new DailyFigures(day, Of(AnalyticsRollup.New), Of(AnalyticsRollup.Active), Of(AnalyticsRollup.Event), Of(AnalyticsRollup.Retained1), Of(AnalyticsRollup.Retained7)));
        }
        return days;
    }

    /// <summary>The most sent events from <paramref name="fromDay"/> to <paramref name="toDay"/>, most first.</summary>
    public Task<List<(string Name, long Count)>> EventsAsync(long fromDay, long toDay) => store.ReadAsync(c => Sql.ListAsync(c, null,
        $"""
        SELECT name, sum(n) AS total FROM analytics_daily WHERE metric = 'event' AND day >= @from AND day <= @to
        GROUP BY name ORDER BY total DESC, name LIMIT {EventNamesShown}
        """,
        r => (r.GetString(0), r.GetInt64(1)), ("@from", fromDay), ("@to", toDay)));

    /// <summary>Players per bucket of every numeric segmentation property, as last counted, and when.</summary>
    public Task<(List<(string Group, string Property, int Bucket, long Players)> Counts, long BuiltMs)> SegmentsAsync() => store.ReadAsync(async c => (
        await Sql.ListAsync(c, null, "SELECT grp, property, bucket, players FROM analytics_segment_counts ORDER BY grp, property, bucket",
            r => (r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3))),
        Convert.ToInt64(await Sql.ScalarAsync(c, null, "SELECT built_ms FROM builds WHERE name = @b", ("@b", SegmentCounts.BuildName)) ?? 0L,
            System.Globalization.CultureInfo.InvariantCulture)));
}
