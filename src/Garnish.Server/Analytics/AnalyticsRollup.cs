using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;

namespace Garnish.Server.Analytics;

/// <summary>
/// Adds up the events as they are stored, in the same transaction, so the console's charts read a few rows a
/// day rather than the events: a player's first day ("new" that day) and each day they send events
/// ("active"); a day-1 or day-7 return counts for the day the player was first seen ("retained1",
/// "retained7"); and every event by name ("event"). A player's latest segmentation groups are kept for the
/// segment counts the jobs build.
/// </summary>
internal static class AnalyticsRollup
{
    public const long MsPerDay = 86_400_000;
    public const string New = "new";
    public const string Active = "active";
    public const string Retained1 = "retained1";
    public const string Retained7 = "retained7";
    public const string Event = "event";

    /// <summary>The segmentation groups the game appends to its events.</summary>
    public static readonly IReadOnlyList<string> SegmentGroups = ["pspA", "pspB", "pspC", "pspD", "pspE", "pspF", "pspG", "pspH", "pspI", "pspJ"];

    public static async Task AddAsync(DbConnection c, DbTransaction t, SqlDialect dialect, string userId, IReadOnlyList<(string Name, string Parameters)> events, long nowMs)
    {
        var day = nowMs / MsPerDay;
        var counts = new SortedDictionary<(long Day, string Metric, string Name), long>();
        void Count(long d, string metric, string name, long n = 1) => counts[(d, metric, name)] = counts.GetValueOrDefault((d, metric, name)) + n;

        if (await Sql.ExecuteAsync(c, t, "INSERT INTO analytics_players (uid, first_day) VALUES (@u, @d) ON CONFLICT (uid) DO NOTHING", ("@u", userId), ("@d", day)) == 1)
            Count(day, New, "");
        if (await Sql.ExecuteAsync(c, t, "INSERT INTO analytics_player_days (uid, day) VALUES (@u, @d) ON CONFLICT (uid, day) DO NOTHING", ("@u", userId), ("@d", day)) == 1)
        {
            Count(day, Active, "");
            var first = Convert.ToInt64(await Sql.ScalarAsync(c, t, "SELECT first_day FROM analytics_players WHERE uid = @u", ("@u", userId)), CultureInfo.InvariantCulture);
            if (day - first == 1)
                Count(first, Retained1, "");
            else if (day - first == 7)
                Count(first, Retained7, "");
        }
        foreach (var group in events.GroupBy(e => e.Name, StringComparer.Ordinal))
            Count(day, Event, group.Key, group.Count());

        // In key order, so transactions adding to the same rows take them in one order.
        var rows = new JsonArray([.. counts.Select(k => (JsonNode)new JsonArray(k.Key.Day, k.Key.Metric, k.Key.Name, k.Value))]);
        await Sql.ExecuteAsync(c, t,
            $"""
            INSERT INTO analytics_daily (day, metric, name, n)
            SELECT CAST(value ->> 0 AS INTEGER), value ->> 1, value ->> 2, CAST(value ->> 3 AS BIGINT)
            FROM {string.Format(CultureInfo.InvariantCulture, dialect.JsonElements, "@rows")} WHERE true
            ON CONFLICT (day, metric, name) DO UPDATE SET n = analytics_daily.n + excluded.n
            """,
            ("@rows", rows.ToJsonString()));

        if (LatestSegments(events) is { } segments)
            await Sql.ExecuteAsync(c, t,
                """
                INSERT INTO analytics_segments (uid, groups, updated_ms) VALUES (@u, @g, @ms)
                ON CONFLICT (uid) DO UPDATE SET groups = excluded.groups, updated_ms = excluded.updated_ms
                """,
                ("@u", userId), ("@g", segments), ("@ms", nowMs));
    }

    // The groups of the last event that carries any, as a JSON object of group -> text.
    private static string? LatestSegments(IReadOnlyList<(string Name, string Parameters)> events)
    {
        for (var i = events.Count - 1; i >= 0; i--)
        {
            if (!events[i].Parameters.Contains("\"psp", StringComparison.Ordinal) || JsonNode.Parse(events[i].Parameters) is not JsonObject parameters)
                continue;
            var groups = new JsonObject();
            foreach (var group in SegmentGroups)
            {
                if (parameters[group] is JsonValue value && value.TryGetValue<string>(out var text))
                    groups[group] = text;
            }
            if (groups.Count > 0)
                return groups.ToJsonString();
        }
        return null;
    }
}
