using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Garnish.Server.Data;
using Garnish.Server.Tree;

namespace Garnish.Server.Functions;

/// <summary>Queues voting results and commits whatever has queued up meanwhile as one transaction: the
/// claims of the served rows (one statement on PostgreSQL, one prepared statement per vote row on SQLite),
/// then the batch's counts, added up per entry, go to <see cref="VoteCounts"/>. A result is answered once
/// its batch committed. A batch that fails writes nothing and answers every result in it with the fault.</summary>
internal sealed class VotingWrites : IAsyncDisposable
{
    // Bounds how long one batch holds its transaction open.
    private const int MaxVotesPerBatch = 2000;

    // Claims of different judges never wait on each other. In this process the database takes one write at a
    // time, and two batches let one fill while the other commits; elsewhere a batch's counts only queue, so
    // batches commit side by side and each database connection claims its own.
    private const int InProcessBatches = 2;
    private const int RemoteBatches = 6;

    private readonly TreeService tree;
    private readonly VoteCounts counts;
    private readonly SqlDialect dialect;
    private readonly ILogger<VotingWrites> logger;
    private readonly Channel<VotingWrite> queue = Channel.CreateUnbounded<VotingWrite>(new UnboundedChannelOptions { SingleReader = false });
    private readonly Task[] loops;

    public VotingWrites(SqlStore store, TreeService tree, VoteCounts counts, ILogger<VotingWrites> logger)
    {
        this.tree = tree;
        this.counts = counts;
        this.logger = logger;
        dialect = store.Dialect;
        loops = [.. Enumerable.Range(0, dialect.InProcess ? InProcessBatches : RemoteBatches).Select(_ => Task.Run(RunAsync))];
    }

    /// <summary>Voting results waiting for a batch on this instance.</summary>
    public int Queued => queue.Reader.Count;

    /// <summary>Queues <paramref name="write"/>; answers the entry paths it counted once its batch committed.</summary>
    public Task<List<string>> WriteAsync(VotingWrite write)
    {
        if (!queue.Writer.TryWrite(write))
            throw new ObjectDisposedException(nameof(VotingWrites));
        return write.Counted;
    }

    private async Task RunAsync()
    {
        var batch = new List<VotingWrite>();
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            var votes = 0;
            while (queue.Reader.TryPeek(out var peeked) && (batch.Count == 0 || votes + peeked.Votes.Count <= MaxVotesPerBatch) && queue.Reader.TryRead(out var next))
            {
                batch.Add(next);
                votes += next.Votes.Count;
            }
            // Another loop may have taken what woke this one.
            if (batch.Count > 0)
                await WriteBatchAsync(batch);
        }
    }

    /// <summary>Commits <paramref name="batch"/> in one transaction and answers each write in it. Votes
    /// count in batch order: of two votes of one judge on one entry, the earlier one counts.</summary>
    internal async Task WriteBatchAsync(IReadOnlyList<VotingWrite> batch)
    {
        try
        {
            var (counted, _) = await tree.TransactAsync((connection, transaction) => WriteAsync(connection, transaction, batch), result => result.Touched);
            _ = counts.RequestFold();
            for (var i = 0; i < batch.Count; i++)
                batch[i].Answer(counted[i]);
        }
        catch (Exception fault)
        {
            logger.LogError(fault, "A batch of {Count} voting results failed; none of it was written", batch.Count);
            foreach (var write in batch)
                write.Fail(fault);
        }
    }

    private async Task<(List<string>[] Counted, List<string> Touched)> WriteAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<VotingWrite> batch)
    {
        var counted = batch.Select(_ => new List<string>()).ToArray();
        var voted = batch.SelectMany(w => w.Votes.Select(v => (w.RunId, w.Judge, v.EntryPath))).Distinct().ToList();
        if (voted.Count == 0)
            return (counted, []);
        // Claiming the served rows makes each serving count once, however many votes race for it; only entries
        // still in the run count (in this process the count statements find them, below).
        var claimed = dialect.InProcess ? await ClaimEachAsync(connection, transaction, voted) : await ClaimAllAsync(connection, transaction, voted);

        var deltas = new SortedDictionary<string, long>(StringComparer.Ordinal);
        for (var i = 0; i < batch.Count; i++)
        {
            var write = batch[i];
            foreach (var (entry, like) in write.Votes)
            {
                if (!claimed.Remove((write.RunId, write.Judge, entry)))
                    continue;
                counted[i].Add(entry);
                Add(deltas, entry + "/seen");
                if (like)
                    Add(deltas, entry + "/like");
            }
            counted[i].Sort(StringComparer.Ordinal);
        }
        var touched = await counts.AddAsync(connection, transaction, [.. deltas.Select(d => (d.Key, d.Value))]);
        if (dialect.InProcess)
            await GiveBackGoneAsync(connection, transaction, batch, counted, touched);
        return (counted, touched);
    }

    // Counts added in this transaction went only to entries still in the run: a vote on an entry that went
    // gives its claim back and is not counted.
    private static async Task GiveBackGoneAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<VotingWrite> batch, List<string>[] counted, List<string> added)
    {
        var seen = added.ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < batch.Count; i++)
        {
            foreach (var entry in counted[i].Where(entry => !seen.Contains(entry + "/seen")).ToList())
            {
                await Sql.ExecuteAsync(connection, transaction, "UPDATE servings SET counted = 0 WHERE run = @run AND uid = @uid AND entry = @entry",
                    ("@run", batch[i].RunId), ("@uid", batch[i].Judge), ("@entry", entry));
                counted[i].Remove(entry);
            }
        }
    }

    // One statement for the whole batch, where each statement costs a round trip.
    private async Task<HashSet<(string, string, string)>> ClaimAllAsync(DbConnection connection, DbTransaction transaction, List<(string Run, string Judge, string Entry)> votes)
        => (await Sql.ListAsync(connection, transaction,
            $"""
            WITH vote (run, uid, entry) AS (SELECT value ->> 0, value ->> 1, value ->> 2 FROM {Elements})
            UPDATE servings SET counted = 1 FROM vote
            WHERE servings.run = vote.run AND servings.uid = vote.uid AND servings.entry = vote.entry AND servings.counted = 0
            AND EXISTS (SELECT 1 FROM records WHERE records.path = servings.entry AND {HasAuthor})
            RETURNING servings.run, servings.uid, servings.entry
            """,
            r => (r.GetString(0), r.GetString(1), r.GetString(2)),
            ("@rows", Rows(votes.Select(v => new JsonArray(v.Run, v.Judge, v.Entry)))))).ToHashSet();

    // Where statements cost no round trip, a prepared statement per vote row is cheaper than reading the rows
    // out of one JSON text. Rows of one serving sit together, so a vote's claims change one or two pages.
    private static async Task<HashSet<(string, string, string)>> ClaimEachAsync(DbConnection connection, DbTransaction transaction, List<(string Run, string Judge, string Entry)> votes)
    {
        var claimed = new HashSet<(string, string, string)>();
        foreach (var vote in votes)
        {
            if (await Sql.ExecuteAsync(connection, transaction,
                "UPDATE servings SET counted = 1 WHERE run = @run AND uid = @uid AND entry = @entry AND counted = 0",
                ("@run", vote.Run), ("@uid", vote.Judge), ("@entry", vote.Entry)) == 1)
                claimed.Add(vote);
        }
        return claimed;
    }

    private static void Add(SortedDictionary<string, long> deltas, string path) => deltas[path] = deltas.GetValueOrDefault(path) + 1;

    private string Elements => string.Format(CultureInfo.InvariantCulture, dialect.JsonElements, "@rows");

    // Only entries still in the run count: their record names an author.
    private string HasAuthor => string.Format(CultureInfo.InvariantCulture, dialect.ScalarMember, "records.value", "userId");

    // Many rows travel as one JSON array of arrays.
    private static string Rows(IEnumerable<JsonArray> rows) => new JsonArray([.. rows]).ToJsonString();

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(loops);
    }
}
