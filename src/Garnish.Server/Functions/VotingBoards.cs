using System.Collections.Concurrent;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Relay;
using Garnish.Server.Tree;

namespace Garnish.Server.Functions;

/// <summary>The voting boards of the runs in voting, one per run id. A board is dropped when its run
/// changes in the tree (an entry added, the run closed, its schedule rewritten) other than by the vote
/// counts it applies itself, here or (told by the relay) on another instance sharing the database, and
/// reloaded when older than <see cref="MaxAge"/>, so the other instances' vote counts reach the picks
/// within that time; such a reload keeps the judges' served sets, which only a serving changes.</summary>
internal sealed class VotingBoards
{
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(1);

    private const string EntriesRoot = "challengeEntries";
    private const string ScheduleRoot = "challengeSched";

    private readonly ConcurrentDictionary<string, Lazy<Task<VotingBoard?>>> boards = new(StringComparer.Ordinal);
    private readonly SqlStore store;
    private readonly TreeService tree;
    private readonly TimeProvider clock;

    public VotingBoards(SqlStore store, TreeService tree, ChangeRelay relay, TimeProvider clock)
    {
        this.store = store;
        this.tree = tree;
        this.clock = clock;
        tree.Changed += Forget;
        relay.ServedArrived += ForgetServed;
    }

    /// <summary>The board of a run open for voting now; 404 for an unknown run, 409 when voting is not open.</summary>
    public async Task<VotingBoard> OpenForVotingAsync(string runId)
    {
        while (true)
        {
            var loading = boards.GetOrAdd(runId, id => new Lazy<Task<VotingBoard?>>(() => LoadAsync(id, null)));
            VotingBoard? board;
            try
            {
                board = await loading.Value;
            }
            catch
            {
                boards.TryRemove(KeyValuePair.Create(runId, loading));
                throw;
            }
            if (board is not null && board.Age > MaxAge)
            {
                // Only the counts age: what each judge was served carries over to the reloaded board.
                boards.TryUpdate(runId, new Lazy<Task<VotingBoard?>>(() => LoadAsync(runId, board)), loading);
                continue;
            }
            if (board is null || !board.Run.OpenForVoting(clock.GetUtcNow()))
            {
                // Only boards of runs in voting are kept; the answer for the others is read afresh each time.
                boards.TryRemove(KeyValuePair.Create(runId, loading));
                throw board is null
                    ? ApiException.NotFound($"no run \"{runId}\"")
                    : ApiException.Conflict($"voting of run \"{runId}\" is not open");
            }
            return board;
        }
    }

    private async Task<VotingBoard?> LoadAsync(string runId, VotingBoard? predecessor)
    {
        if (ScheduleRecord.FromJson(runId, await tree.ReadAsync(ScheduleRoot + "/" + runId)) is not { } run)
            return null;
        var entries = await store.ReadAsync(connection => Sql.ListAsync(connection, null,
            """
            SELECT u.parent, u.str, COALESCE(s.num, 0) FROM tree u
            LEFT JOIN tree s ON s.path = u.parent || '/seen'
            WHERE u.grand = @runPath AND u.name = 'userId' AND u.kind = 4
            """,
            r => (r.GetString(0), r.GetString(1), r.GetDouble(2)), ("@runPath", EntriesRoot + "/" + runId)));
        return new VotingBoard(run, entries, predecessor);
    }

    private void ForgetServed(string runId, string judge)
    {
        if (boards.TryGetValue(runId, out var loading) && loading.IsValueCreated && loading.Value.IsCompletedSuccessfully)
            loading.Value.Result?.ForgetServed(judge);
    }

    // Count leaves ("seen", "like" of an entry) change only through votes: those of this instance the
    // boards apply themselves, those of others arrive with the next reload.
    private void Forget(IReadOnlyCollection<string> changedPaths)
    {
        foreach (var path in changedPaths)
        {
            var segments = TreePath.Split(path);
            if (segments.Length == 0 || (segments.Length == 1 && segments[0] is EntriesRoot or ScheduleRoot))
            {
                boards.Clear();
                return;
            }
            if (segments[0] is not (EntriesRoot or ScheduleRoot))
                continue;
            if (segments[0] == EntriesRoot && segments.Length == 4 && segments[3] is ("seen" or "like"))
                continue;
            boards.TryRemove(segments[1], out _);
        }
    }
}
