using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Functions;

namespace Garnish.Server.Standings;

/// <summary>What the closer keeps of a run beside the tree: the run's row with its totals, a row per judged
/// player entry with its place, and the votes each judge cast in it, which go from "servings" at the close.</summary>
internal static class ClosedRuns
{
    // Rows per insert statement; each row is a few hundred bytes of JSON.
    private const int RowsPerStatement = 1000;

    /// <summary>The columns <see cref="Read"/> reads, in its order.</summary>
    public const string Columns = "run, entry, challenge, uid, user_name, user_pic, url, version, seen, likes, rating, place, end_ms, closed_ms";

    public static async Task RecordAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, ScheduleRecord run, IReadOnlyList<ClosedEntry> entries, long closedMs)
    {
        await Sql.ExecuteAsync(connection, transaction,
            """
            INSERT INTO closed_runs (run, challenge, title, weekly_id, start_ms, vote_ms, end_ms, closed_ms, entries, seen, likes)
            VALUES (@run, @challenge, @title, @weekly, @start, @vote, @end, @closed, @entries, @seen, @likes)
            ON CONFLICT (run) DO NOTHING
            """,
            ("@run", run.Id), ("@challenge", run.ChallengeId), ("@title", run.Title), ("@weekly", run.WeeklyId),
            ("@start", run.Start.ToUnixTimeMilliseconds()), ("@vote", run.StartVote.ToUnixTimeMilliseconds()), ("@end", run.End.ToUnixTimeMilliseconds()),
            ("@closed", closedMs), ("@entries", (long)entries.Count), ("@seen", entries.Sum(e => e.Seen)), ("@likes", entries.Sum(e => e.Likes)));

        var elements = string.Format(CultureInfo.InvariantCulture, dialect.JsonElements, "@rows");
        foreach (var chunk in entries.Chunk(RowsPerStatement))
        {
            var rows = new JsonArray([.. chunk.Select(e => (JsonNode)new JsonArray(e.Run, e.Entry, e.Challenge, e.UserId, e.UserName, e.UserPicUrl, e.Url,
                e.Version, e.Seen, e.Likes, e.Rating, e.Place, e.EndMs, e.ClosedMs))]);
            await Sql.ExecuteAsync(connection, transaction,
                $"""
                INSERT INTO closed_entries ({Columns})
                SELECT value ->> 0, value ->> 1, value ->> 2, value ->> 3, value ->> 4, value ->> 5, value ->> 6,
                    CAST(value ->> 7 AS BIGINT), CAST(value ->> 8 AS BIGINT), CAST(value ->> 9 AS BIGINT), CAST(value ->> 10 AS DOUBLE PRECISION),
                    CAST(value ->> 11 AS BIGINT), CAST(value ->> 12 AS BIGINT), CAST(value ->> 13 AS BIGINT)
                FROM {elements} WHERE true
                ON CONFLICT (run, entry) DO NOTHING
                """,
                ("@rows", rows.ToJsonString()));
        }

        await Sql.ExecuteAsync(connection, transaction,
            """
            INSERT INTO closed_votes (uid, run, votes, end_ms)
            SELECT uid, run, count(*), @end FROM servings WHERE run = @run AND counted = 1 GROUP BY uid, run
            ON CONFLICT (uid, run) DO NOTHING
            """,
            ("@run", run.Id), ("@end", run.End.ToUnixTimeMilliseconds()));
    }

    /// <summary>The run's entries as ranked when it closed, best first, <paramref name="count"/> at most, without
    /// the run's <paramref name="hidden"/> ones (which are few: their places are read past and dropped).</summary>
    public static async Task<List<ClosedEntry>> VisibleAsync(DbConnection connection, DbTransaction? transaction, string runId, int count, IReadOnlyCollection<string> hidden)
    {
        var read = await Sql.ListAsync(connection, transaction,
            $"SELECT {Columns} FROM closed_entries WHERE run = @run ORDER BY place LIMIT {(count + hidden.Count).ToString(CultureInfo.InvariantCulture)}",
            Read, ("@run", runId));
        return [.. read.Where(e => !hidden.Contains(e.Entry)).Take(count)];
    }

    public static ClosedEntry Read(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5),
        r.GetString(6), r.GetInt64(7), r.GetInt64(8), r.GetInt64(9), r.GetDouble(10), r.GetInt64(11), r.GetInt64(12), r.GetInt64(13));
}
