using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Http;
using Garnish.Server.Moderation;

namespace Garnish.Server.Standings;

/// <summary>"getPastChallenges": the latest closed runs that players entered, newest first, each with its best
/// visible plates and the caller's own result in it. Read from the closed tables by their indexes: the runs by end, a run's
/// plates by place, the caller's entries by player.</summary>
internal sealed class PastChallenges(SqlStore store, ModerationState moderation)
{
    public const int DefaultRuns = 10;
    public const int MaxRuns = 20;
    public const int TopPlates = 3;

    public async Task<JsonObject> GetAsync(string userId, int runs, long? beforeEndMs)
    {
        var hidden = await moderation.CurrentAsync();
        return await store.ReadAsync(async c => await ReadAsync(c, userId, runs, beforeEndMs, hidden));
    }

    private static async Task<JsonObject> ReadAsync(DbConnection c, string userId, int runs, long? beforeEndMs, ModerationSnapshot hidden)
    {
        var closed = await Sql.ListAsync(c, null,
            $"""
            SELECT run, challenge, title, weekly_id, start_ms, vote_ms, end_ms, entries FROM closed_runs
            WHERE end_ms < @before AND entries > 0 ORDER BY end_ms DESC, run LIMIT {runs.ToString(CultureInfo.InvariantCulture)}
            """,
            r => (Run: r.GetString(0), Challenge: r.GetString(1), Title: r.GetString(2), Weekly: r.GetString(3),
                Start: r.GetInt64(4), Vote: r.GetInt64(5), End: r.GetInt64(6), Entries: r.GetInt64(7)),
            ("@before", beforeEndMs ?? long.MaxValue));
        var result = new JsonArray();
        if (closed.Count == 0)
            return new JsonObject { ["result"] = result };
        var own = (await Sql.ListAsync(c, null,
            $"SELECT {ClosedRuns.Columns} FROM closed_entries WHERE uid = @u AND end_ms >= @oldest AND end_ms <= @newest",
            ClosedRuns.Read, ("@u", userId), ("@oldest", closed[^1].End), ("@newest", closed[0].End)))
            .ToDictionary(e => e.Run, StringComparer.Ordinal);
        foreach (var run in closed)
        {
            var top = await ClosedRuns.VisibleAsync(c, null, run.Run, TopPlates, hidden.HiddenIn(run.Run));
            var item = new JsonObject
            {
                ["id"] = run.Run,
                ["challengeId"] = run.Challenge,
                ["title"] = run.Title,
                ["weeklyId"] = run.Weekly,
                ["start"] = ScheduleRecord.Text(DateTimeOffset.FromUnixTimeMilliseconds(run.Start)),
                ["startVote"] = ScheduleRecord.Text(DateTimeOffset.FromUnixTimeMilliseconds(run.Vote)),
                ["end"] = ScheduleRecord.Text(DateTimeOffset.FromUnixTimeMilliseconds(run.End)),
                ["entries"] = run.Entries,
                ["top"] = new JsonArray([.. top.Select((e, i) => (JsonNode)Plate(e, i + 1))]),
            };
            if (own.TryGetValue(run.Run, out var mine))
                item["own"] = Plate(mine, await VisiblePlaceAsync(c, mine, hidden));
            result.Add(item);
        }
        return new JsonObject { ["result"] = result };
    }

    /// <summary>The number of runs asked for: 1 to <see cref="MaxRuns"/>, <see cref="DefaultRuns"/> when not given.</summary>
    public static int Runs(string text)
        => text.Length == 0 ? DefaultRuns
            : int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= MaxRuns ? n
            : throw ApiException.BadRequest($"limit must be 1 to {MaxRuns}");

    // The entry's place among the visible ones: its place at the close less the hidden entries of its run placed
    // above it, which are few; 0 when it is hidden itself.
    private static async Task<long> VisiblePlaceAsync(DbConnection c, ClosedEntry entry, ModerationSnapshot moderation)
    {
        if (moderation.HiddenEntries.ContainsKey(entry.Entry))
            return 0;
        var hidden = moderation.HiddenIn(entry.Run);
        if (hidden.Count == 0)
            return entry.Place;
        var parameters = hidden.Select((id, i) => ($"@h{i}", (object?)id)).ToArray();
        var hiddenAbove = Convert.ToInt64(await Sql.ScalarAsync(c, null,
            $"SELECT count(*) FROM closed_entries WHERE run = @r AND place < @p AND entry IN ({string.Join(", ", parameters.Select(p => p.Item1))})",
            [("@r", entry.Run), ("@p", entry.Place), .. parameters]), CultureInfo.InvariantCulture);
        return entry.Place - hiddenAbove;
    }

    private static JsonObject Plate(ClosedEntry entry, long place)
    {
        var plate = BestEntries.EntryJson(entry);
        plate["rating"] = Math.Round(entry.Rating, 2);
        plate["place"] = place;
        return plate;
    }
}
