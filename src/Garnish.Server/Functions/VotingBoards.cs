using System.Collections.Concurrent;
using System.Text.Json;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Relay;
using Garnish.Server.Tree;

namespace Garnish.Server.Functions;

/// <summary>The voting boards of the runs in voting, one per run id, kept up to date one entry at a time.
/// An entry that changes in the tree (added, rewritten, removed) other than by the vote counts a board
/// applies itself is read again, and so are the entries whose counts another instance sharing the database
/// changed (told by the relay). A board is dropped, and loaded whole when next needed, only when its run's
/// schedule changes or the run as a whole is written (closed, removed).</summary>
internal sealed class VotingBoards
{
    private const string EntriesRoot = "challengeEntries";
    private const string ScheduleRoot = "challengeSched";

    private readonly ConcurrentDictionary<string, Lazy<Task<Loaded?>>> boards = new(StringComparer.Ordinal);
    private readonly SqlStore store;
    private readonly TreeService tree;
    private readonly TimeProvider clock;
    private readonly ILogger<VotingBoards> logger;

    public VotingBoards(SqlStore store, TreeService tree, ChangeRelay relay, TimeProvider clock, ILogger<VotingBoards> logger)
    {
        this.logger = logger;
        this.store = store;
        this.tree = tree;
        this.clock = clock;
        tree.Changed += Apply;
        relay.PathsArrived += ApplyCounts;
        relay.ServedArrived += ForgetServed;
    }

    /// <summary>The board of a run open for voting now; 404 for an unknown run, 409 when voting is not open.</summary>
    public async Task<VotingBoard> OpenForVotingAsync(string runId)
    {
        while (true)
        {
            var loading = boards.GetOrAdd(runId, id => new Lazy<Task<Loaded?>>(() => LoadAsync(id)));
            Loaded? loaded;
            try
            {
                loaded = await loading.Value;
            }
            catch
            {
                boards.TryRemove(KeyValuePair.Create(runId, loading));
                throw;
            }
            if (loaded is not null)
            {
                // Changes told before this request are on the board before it picks.
                await loaded.Refreshes.SettledAsync();
                if (!boards.TryGetValue(runId, out var still) || still != loading)
                    continue;
            }
            if (loaded is null || !loaded.Board.Run.OpenForVoting(clock.GetUtcNow()))
            {
                // Only boards of runs in voting are kept; the answer for the others is read afresh each time.
                boards.TryRemove(KeyValuePair.Create(runId, loading));
                throw loaded is null
                    ? ApiException.NotFound($"no run \"{runId}\"")
                    : ApiException.Conflict($"voting of run \"{runId}\" is not open");
            }
            return loaded.Board;
        }
    }

    private async Task<Loaded?> LoadAsync(string runId)
    {
        if (ScheduleRecord.FromJson(runId, await tree.ReadAsync(ScheduleRoot + "/" + runId)) is not { } run)
            return null;
        var entries = await store.ReadAsync(async connection =>
            (await TreeRepository.ReadRecordsBelowAsync(connection, null, EntriesRoot + "/" + runId)).Select(r => Candidate(r.Path, r.Json)).OfType<(string, string, double)>().ToList());
        var board = new VotingBoard(run, entries);
        Loaded? loaded = null;
        loaded = new Loaded(board, new EntryRefreshes(paths => ReadEntriesAsync(board, paths), fault =>
        {
            // A board that missed a change is loaded again whole.
            logger.LogWarning(fault, "Reading changed entries of run {Run} failed; its voting board is loaded again", runId);
            if (boards.TryGetValue(runId, out var current) && current.IsValueCreated && current.Value.IsCompletedSuccessfully && current.Value.Result == loaded)
                boards.TryRemove(KeyValuePair.Create(runId, current));
        }));
        return loaded;
    }

    // Reads the author and "seen" count of each entry again; an entry no longer there leaves the board.
    private async Task ReadEntriesAsync(VotingBoard board, IReadOnlyList<string> entryPaths)
    {
        var found = await store.ReadAsync(connection => TreeRepository.ReadRecordsAsync(connection, null, store.Dialect, entryPaths));
        var present = found.Select(r => Candidate(r.Path, r.Json)).OfType<(string Path, string Author, double Seen)>().ToDictionary(c => c.Path, StringComparer.Ordinal);
        foreach (var path in entryPaths)
        {
            if (present.TryGetValue(path, out var entry))
                board.Set(path, entry.Author, (long)entry.Seen);
            else
                board.Set(path, null, 0);
        }
    }

    // An entry is a candidate when it names its author; its "seen" count is 0 until a vote counts.
    private static (string Path, string Author, double Seen)? Candidate(string path, string json)
    {
        using var entry = JsonDocument.Parse(json);
        if (!entry.RootElement.TryGetProperty("userId", out var author) || author.ValueKind != JsonValueKind.String)
            return null;
        var seen = entry.RootElement.TryGetProperty("seen", out var count) && count.ValueKind == JsonValueKind.Number ? count.GetDouble() : 0;
        return (path, author.GetString()!, seen);
    }

    private void ForgetServed(string runId, string judge)
    {
        if (Current(runId) is { } loaded)
            loaded.Board.ForgetServed(judge);
    }

    private Loaded? Current(string runId)
        => boards.TryGetValue(runId, out var loading) && loading.IsValueCreated && loading.Value.IsCompletedSuccessfully ? loading.Value.Result : null;

    // Count leaves ("seen", "like" of an entry) change only through votes: this instance's the boards count
    // themselves; another instance's arrive through the relay (ApplyCounts).
    private void Apply(IReadOnlyCollection<string> changedPaths)
    {
        foreach (var path in changedPaths)
        {
            var segments = TreePath.Split(path);
            if (segments.Length == 0 || (segments.Length == 1 && segments[0] is EntriesRoot or ScheduleRoot))
            {
                boards.Clear();
                return;
            }
            if (segments[0] == ScheduleRoot || (segments[0] == EntriesRoot && segments.Length == 2))
                boards.TryRemove(segments[1], out _);
            else if (segments[0] == EntriesRoot && !IsCount(segments))
                Refresh(segments);
        }
    }

    private void ApplyCounts(IReadOnlyList<string> changedPaths)
    {
        foreach (var path in changedPaths)
        {
            var segments = TreePath.Split(path);
            if (segments.Length > 0 && segments[0] == EntriesRoot && IsCount(segments))
                Refresh(segments);
        }
    }

    private void Refresh(string[] entrySegments)
    {
        if (!boards.TryGetValue(entrySegments[1], out var loading))
            return;
        if (Current(entrySegments[1]) is { } loaded)
            loaded.Refreshes.Add(string.Join('/', entrySegments.Take(3)));
        else
            // A board still loading may have read the run before this change: the next pick loads it again.
            boards.TryRemove(KeyValuePair.Create(entrySegments[1], loading));
    }

    private static bool IsCount(string[] segments) => segments.Length == 4 && segments[3] is "seen" or "like";

    private sealed record Loaded(VotingBoard Board, EntryRefreshes Refreshes);
}
