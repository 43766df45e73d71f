using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Http;
using Garnish.Server.Moderation;
using Garnish.Server.Objects;
using Garnish.Server.Standings;
using Garnish.Server.Tree;

namespace Garnish.Server.Runs;

/// <summary>The runs as the console shows them, each read by key or index: scheduled runs from "challengeSched"
/// with the counts the jobs made (<see cref="RunCounter"/>), closed runs from the closed tables. Entries come a
/// page at a time: an open run's players' entries by player from "run_entrants", each read by its path; a
/// closed run's by place.</summary>
internal sealed class RunOverview(SqlStore store, TreeService tree, ModerationState moderation, PublicAddress address, TimeProvider clock)
{
    public const int EntriesPerPage = 48;
    public const int ClosedRunsPerPage = 30;

    private const string EntriesRoot = "challengeEntries";
    private const string ClosedColumns = "run, challenge, title, weekly_id, start_ms, vote_ms, end_ms, entries, seen, likes, closed_ms";

    /// <summary>Every run in the schedule that has not closed, soonest first, with its counts.</summary>
    public async Task<List<RunSummary>> ScheduledAsync()
    {
        var now = clock.GetUtcNow();
        var runs = ScheduleRecord.AllFrom(await tree.ReadAsync("challengeSched")).OrderBy(r => r.Start).ThenBy(r => r.Id, StringComparer.Ordinal).ToList();
        var hidden = await HiddenPerRunAsync();
        return await store.ReadAsync(async c =>
        {
            var oldest = runs.Count == 0 ? 0 : runs.Min(r => r.End).ToUnixTimeMilliseconds();
            var closed = (await Sql.ListAsync(c, null, "SELECT run FROM closed_runs WHERE end_ms >= @oldest", r => r.GetString(0), ("@oldest", oldest)))
                .ToHashSet(StringComparer.Ordinal);
            var counts = (await Sql.ListAsync(c, null, "SELECT run, players, bots, seen, likes, counted_ms FROM run_counts",
                r => (Run: r.GetString(0), Players: r.GetInt64(1), Bots: r.GetInt64(2), Seen: r.GetInt64(3), Likes: r.GetInt64(4), At: r.GetInt64(5))))
                .ToDictionary(x => x.Run, StringComparer.Ordinal);
            return runs.Where(r => !closed.Contains(r.Id)).Select(run =>
            {
                var n = counts.GetValueOrDefault(run.Id);
                return new RunSummary(run, StateOf(run, now), n.Players, n.Bots, n.Seen, n.Likes, hidden.GetValueOrDefault(run.Id), n.At);
            }).ToList();
        });
    }

    /// <summary>Closed runs that ended before <paramref name="beforeEndMs"/> (null: the latest), newest first.</summary>
    public async Task<List<RunSummary>> ClosedAsync(long? beforeEndMs)
    {
        var hidden = await HiddenPerRunAsync();
        return await store.ReadAsync(c => Sql.ListAsync(c, null,
            $"SELECT {ClosedColumns} FROM closed_runs WHERE end_ms < @before ORDER BY end_ms DESC, run LIMIT {ClosedRunsPerPage}",
            r => Closed(r, hidden), ("@before", beforeEndMs ?? long.MaxValue)));
    }

    /// <summary>The run, scheduled or closed, with its counts; null when neither knows it.</summary>
    public async Task<RunSummary?> FindAsync(string runId)
    {
        TreePath.ValidateKey(runId);
        var hidden = await HiddenPerRunAsync();
        var closed = await store.ReadAsync(c => Sql.ListAsync(c, null, $"SELECT {ClosedColumns} FROM closed_runs WHERE run = @r", r => Closed(r, hidden), ("@r", runId)));
        if (closed.Count == 1)
            return closed[0];
        return (await ScheduledAsync()).FirstOrDefault(r => r.Run.Id == runId);
    }

    /// <summary>A page of the run's entries: an open run's players' entries after the player <paramref name="after"/>,
    /// by player; a closed run's after the place <paramref name="after"/>, best first.</summary>
    public async Task<List<RunEntry>> EntriesAsync(RunSummary run, string after)
    {
        var notes = await HiddenNotesAsync(run.Run.Id);
        return await store.ReadAsync(c => run.State == RunState.Closed ? ClosedEntriesAsync(c, run.Run.Id, after, notes) : OpenEntriesAsync(c, store.Dialect, run.Run.Id, after, notes));
    }

    /// <summary>The address a picture of this server is shown at in the console (same origin); null for any other address.</summary>
    public string? PictureAddress(string url)
        => ObjectStore.PathOf(address.Base, url) is { } picture ? ObjectStore.Url("", picture.Path, picture.Token) : null;

    public static RunState StateOf(ScheduleRecord run, DateTimeOffset now)
        => now < run.Start ? RunState.Planned : run.OpenForEntry(now) ? RunState.Entry : run.OpenForVoting(now) ? RunState.Voting : RunState.Ended;

    private static async Task<List<RunEntry>> OpenEntriesAsync(DbConnection c, SqlDialect dialect, string runId, string after, Dictionary<string, string> hidden)
    {
        var entrants = await Sql.ListAsync(c, null,
            $"SELECT uid, entry FROM run_entrants WHERE run = @r AND uid > @after ORDER BY uid LIMIT {EntriesPerPage}",
            r => (UserId: r.GetString(0), Entry: r.GetString(1)), ("@r", runId), ("@after", after));
        // The page's entries in one read, each by its path.
        var records = (await TreeRepository.ReadRecordsAsync(c, null, dialect, entrants.Select(e => $"{EntriesRoot}/{runId}/{e.Entry}")))
            .ToDictionary(r => TreePath.Name(r.Path), r => r.Json, StringComparer.Ordinal);
        var entries = new List<RunEntry>(entrants.Count);
        foreach (var (userId, id) in entrants)
        {
            if (!records.TryGetValue(id, out var json) || JsonNode.Parse(json) is not JsonObject entry)
                continue;
            var (seen, likes) = ((long)(JsonRead.Number(entry["seen"]) ?? 0), (long)(JsonRead.Number(entry["like"]) ?? 0));
            entries.Add(new RunEntry(id, userId, JsonRead.Text(entry["userName"]) ?? "", JsonRead.Text(entry["url"]) ?? "", seen, likes,
                RatingRule.Rate(seen, likes), 0, hidden.GetValueOrDefault(id)) { PageKey = userId });
        }
        return entries;
    }

    private static async Task<List<RunEntry>> ClosedEntriesAsync(DbConnection c, string runId, string after, Dictionary<string, string> hidden)
    {
        var fromPlace = after.Length == 0 ? 0 : long.TryParse(after, NumberStyles.None, CultureInfo.InvariantCulture, out var place) ? place
            : throw ApiException.BadRequest("after must be a place");
        return await Sql.ListAsync(c, null,
            $"SELECT {ClosedRuns.Columns} FROM closed_entries WHERE run = @r AND place > @after ORDER BY place LIMIT {EntriesPerPage}",
            r =>
            {
                var e = ClosedRuns.Read(r);
                return new RunEntry(e.Entry, e.UserId, e.UserName, e.Url, e.Seen, e.Likes, e.Rating, e.Place, hidden.GetValueOrDefault(e.Entry))
                    { PageKey = e.Place.ToString(CultureInfo.InvariantCulture) };
            },
            ("@r", runId), ("@after", fromPlace));
    }

    // The reasons of the run's hidden entries, by entry id.
    private async Task<Dictionary<string, string>> HiddenNotesAsync(string runId)
    {
        var hidden = await tree.ReadAsync(ModerationState.HiddenRoot) as JsonObject ?? [];
        return hidden.Where(h => JsonRead.Text(h.Value?["run"]) == runId)
            .ToDictionary(h => h.Key, h => JsonRead.Text(h.Value?["reason"]) ?? "", StringComparer.Ordinal);
    }

    private async Task<Dictionary<string, long>> HiddenPerRunAsync()
        => (await moderation.CurrentAsync()).HiddenEntries.GroupBy(h => h.Value, StringComparer.Ordinal).ToDictionary(g => g.Key, g => (long)g.Count(), StringComparer.Ordinal);

    private static RunSummary Closed(DbDataReader r, Dictionary<string, long> hidden)
        => new(new ScheduleRecord(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4)), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6)), r.GetString(2), r.GetString(3)),
            RunState.Closed, r.GetInt64(7), 0, r.GetInt64(8), r.GetInt64(9), hidden.GetValueOrDefault(r.GetString(0)), r.GetInt64(10));
}
