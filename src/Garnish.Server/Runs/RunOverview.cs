using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Http;
using Garnish.Server.Jobs;
using Garnish.Server.Moderation;
using Garnish.Server.Objects;
using Garnish.Server.Standings;
using Garnish.Server.Tree;

namespace Garnish.Server.Runs;

/// <summary>The runs as the console shows them. Scheduled runs come from "challengeSched", their counts from
/// the ordered index of their entries' leaves; closed runs from the closed tables. Entries are read a page at
/// a time: an open run's by key from the primary key, a closed run's by place.</summary>
internal sealed class RunOverview(SqlStore store, TreeService tree, PublicAddress address, TimeProvider clock)
{
    public const int EntriesPerPage = 48;
    public const int ClosedRunsPerPage = 30;

    private const string EntriesRoot = "challengeEntries";

    /// <summary>Every run in the schedule that has not closed, soonest first, with its counts.</summary>
    public async Task<List<RunSummary>> ScheduledAsync()
    {
        var now = clock.GetUtcNow();
        var runs = ScheduleRecord.AllFrom(await tree.ReadAsync("challengeSched")).OrderBy(r => r.Start).ThenBy(r => r.Id, StringComparer.Ordinal).ToList();
        return await store.ReadAsync(async c =>
        {
            var closed = (await Sql.ListAsync(c, null, "SELECT run FROM closed_runs WHERE end_ms >= @oldest", r => r.GetString(0),
                ("@oldest", runs.Count == 0 ? 0 : runs.Min(r => r.End).ToUnixTimeMilliseconds()))).ToHashSet(StringComparer.Ordinal);
            var hidden = await HiddenPerRunAsync(c);
            var summaries = new List<RunSummary>();
            foreach (var run in runs.Where(r => !closed.Contains(r.Id)))
            {
                var state = StateOf(run, now);
                summaries.Add(run.IsWeeklyMenu || state == RunState.Planned
                    ? new RunSummary(run, state, 0, 0, 0, 0, 0)
                    : await CountAsync(c, run, state, hidden.GetValueOrDefault(run.Id)));
            }
            return summaries;
        });
    }

    /// <summary>Closed runs that ended before <paramref name="beforeEndMs"/> (null: the latest), newest first.</summary>
    public Task<List<RunSummary>> ClosedAsync(long? beforeEndMs) => store.ReadAsync(async c =>
    {
        var hidden = await HiddenPerRunAsync(c);
        return await Sql.ListAsync(c, null,
            $"""
            SELECT run, challenge, title, weekly_id, start_ms, vote_ms, end_ms, entries, seen, likes FROM closed_runs
            WHERE end_ms < @before ORDER BY end_ms DESC, run LIMIT {ClosedRunsPerPage}
            """,
            r => new RunSummary(Closed(r), RunState.Closed, r.GetInt64(7), 0, r.GetInt64(8), r.GetInt64(9), hidden.GetValueOrDefault(r.GetString(0))),
            ("@before", beforeEndMs ?? long.MaxValue));
    });

    /// <summary>The run, scheduled or closed, with its counts; null when neither knows it.</summary>
    public async Task<RunSummary?> FindAsync(string runId)
    {
        TreePath.ValidateKey(runId);
        return await store.ReadAsync(async c =>
        {
            var hidden = (await HiddenPerRunAsync(c)).GetValueOrDefault(runId);
            var closed = await Sql.ListAsync(c, null,
                "SELECT run, challenge, title, weekly_id, start_ms, vote_ms, end_ms, entries, seen, likes FROM closed_runs WHERE run = @r",
                r => new RunSummary(Closed(r), RunState.Closed, r.GetInt64(7), 0, r.GetInt64(8), r.GetInt64(9), hidden), ("@r", runId));
            if (closed.Count == 1)
                return closed[0];
            if (ScheduleRecord.FromJson(runId, await TreeRepository.ReadAsync(c, null, "challengeSched/" + runId)) is not { } run)
                return null;
            var state = StateOf(run, clock.GetUtcNow());
            return run.IsWeeklyMenu ? new RunSummary(run, state, 0, 0, 0, 0, 0) : await CountAsync(c, run, state, hidden);
        });
    }

    /// <summary>A page of the run's entries: an open run's after the entry key <paramref name="after"/>, in key
    /// order; a closed run's after the place <paramref name="after"/>, best first.</summary>
    public async Task<List<RunEntry>> EntriesAsync(RunSummary run, string after)
    {
        var moderation = await ModerationNotesAsync(run.Run.Id);
        return await store.ReadAsync(c => run.State == RunState.Closed ? ClosedEntriesAsync(c, run.Run.Id, after, moderation) : OpenEntriesAsync(c, run.Run.Id, after, moderation));
    }

    /// <summary>The address a picture of this server is shown at in the console (same origin); null for any other address.</summary>
    public string? PictureAddress(string url)
        => ObjectStore.PathOf(address.Base, url) is { } picture ? ObjectStore.Url("", picture.Path, picture.Token) : null;

    public static RunState StateOf(ScheduleRecord run, DateTimeOffset now)
        => now < run.Start ? RunState.Planned : run.OpenForEntry(now) ? RunState.Entry : run.OpenForVoting(now) ? RunState.Voting : RunState.Ended;

    private async Task<List<RunEntry>> OpenEntriesAsync(DbConnection c, string runId, string after, Dictionary<string, string> hidden)
    {
        var prefix = $"{EntriesRoot}/{runId}/";
        // Keys have no "/", and "0" follows "/": every path at or past key + "0" belongs to a later key.
        var keys = await Sql.ListAsync(c, null,
            $"SELECT parent FROM tree WHERE path >= @lo AND path < @hi AND name = 'userId' ORDER BY path LIMIT {EntriesPerPage}",
            r => r.GetString(0), ("@lo", after.Length == 0 ? prefix : prefix + after + "0"), ("@hi", EntriesRoot + "/" + runId + "0"));
        if (keys.Count == 0)
            return [];
        var rows = await Sql.ListAsync(c, null, "SELECT path, kind, str FROM tree WHERE path > @lo AND path < @hi",
            r => (Path: r.GetString(0), Kind: r.GetInt32(1), Text: r.IsDBNull(2) ? null : r.GetString(2)),
            ("@lo", keys[0] + "/"), ("@hi", keys[^1] + "0"));
        var byEntry = rows.ToLookup(row => row.Path[..row.Path.IndexOf('/', prefix.Length)], StringComparer.Ordinal);
        var entries = new List<RunEntry>(keys.Count);
        foreach (var key in keys)
        {
            if (TreeValues.Assemble(byEntry[key].Select(row => (row.Path[(key.Length + 1)..], row.Kind, row.Text))) is not JsonObject entry)
                continue;
            var id = TreePath.Name(key);
            var userId = JsonRead.Text(entry["userId"]) ?? "";
            var (seen, likes) = ((long)(JsonRead.Number(entry["seen"]) ?? 0), (long)(JsonRead.Number(entry["like"]) ?? 0));
            entries.Add(new RunEntry(id, userId, JsonRead.Text(entry["userName"]) ?? "", JsonRead.Text(entry["url"]) ?? "", seen, likes,
                RatingRule.Rate(seen, likes), 0, userId.StartsWith(RunCloser.BotPrefix, StringComparison.Ordinal), hidden.GetValueOrDefault(id)));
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
                return new RunEntry(e.Entry, e.UserId, e.UserName, e.Url, e.Seen, e.Likes, e.Rating, e.Place, false, hidden.GetValueOrDefault(e.Entry));
            },
            ("@r", runId), ("@after", fromPlace));
    }

    // The reasons of the run's hidden entries, by entry id.
    private async Task<Dictionary<string, string>> ModerationNotesAsync(string runId)
    {
        var notes = new Dictionary<string, string>(StringComparer.Ordinal);
        var hidden = await tree.QueryAsync(ModerationState.HiddenRoot, "run", new TreeLeaf("", TreeLeaf.StringKind, null, runId), null);
        foreach (var (entryId, node) in hidden)
            notes[entryId] = JsonRead.Text(node?["reason"]) ?? "";
        return notes;
    }

    private static async Task<Dictionary<string, long>> HiddenPerRunAsync(DbConnection c)
        => (await Sql.ListAsync(c, null, "SELECT str, count(*) FROM tree WHERE grand = @root AND name = 'run' AND kind = 4 GROUP BY str",
            r => (r.GetString(0), r.GetInt64(1)), ("@root", ModerationState.HiddenRoot))).ToDictionary(x => x.Item1, x => x.Item2, StringComparer.Ordinal);

    // Entries, bots among them, and the run's seen and like numbers, each from the ordered index of one leaf name.
    private static async Task<RunSummary> CountAsync(DbConnection c, ScheduleRecord run, RunState state, long hidden)
    {
        var runPath = $"{EntriesRoot}/{run.Id}";
        var authors = await Sql.ListAsync(c, null,
            "SELECT count(*), COALESCE(sum(CASE WHEN str >= @bot AND str < @botEnd THEN 1 ELSE 0 END), 0) FROM tree WHERE grand = @g AND name = 'userId' AND kind = 4",
            r => (r.GetInt64(0), r.GetInt64(1)), ("@g", runPath), ("@bot", RunCloser.BotPrefix), ("@botEnd", RunCloser.BotPrefix[..^1] + "."));
        var counts = (await Sql.ListAsync(c, null,
            "SELECT name, COALESCE(sum(num), 0) FROM tree WHERE grand = @g AND name IN ('seen', 'like') AND kind = 3 GROUP BY name",
            r => (r.GetString(0), (long)r.GetDouble(1)), ("@g", runPath))).ToDictionary(x => x.Item1, x => x.Item2);
        var (all, bots) = authors[0];
        return new RunSummary(run, state, all - bots, bots, counts.GetValueOrDefault("seen"), counts.GetValueOrDefault("like"), hidden);
    }

    private static ScheduleRecord Closed(DbDataReader r)
        => new(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4)), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)),
            DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6)), r.GetString(2), r.GetString(3));
}
