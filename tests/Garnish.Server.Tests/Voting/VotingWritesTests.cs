/*
 * Checks how votes are claimed and counted, on a real test server with its real database.
 * StartAsync submits three entries, moves the clock into voting and has each judge fetch the
 * entries, which is what makes their later votes countable. Tests then hand batches straight to
 * VotingWrites or send results over HTTP, and read the numbers through CountsAsync, which first
 * waits for queued counts. Faults are provoked with SQL triggers and direct deletes through the
 * store. The fixture does not dispose its server, so each test takes that over right after
 * StartAsync.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests.Voting;

public sealed class VotingWritesTests
{
    private const string Run = "tomato_tower-20300107000000";
    private const string RunPath = "challengeEntries/" + Run;
    /// <summary>
    /// One hour after the three-day entry window that began at the time in the run's id.
    /// </summary>
    private static readonly DateTimeOffset VotingOpen = new(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);

    // Three entries in voting, each served to every judge; one more judge was served nothing.
    private sealed record Fixture(TestServer Server, string[] Entries, IReadOnlyList<Session> Judges, Session Unserved)
    {
        public Session First => Judges[0];
        public Session Second => Judges[1];

        public VotingWrites Writes => Server.Host.Services.GetRequiredService<VotingWrites>();
        public SqlStore Store => Server.Host.Services.GetRequiredService<SqlStore>();

        /// <summary>
        /// Waits for outstanding counts before reading, because on PostgreSQL a vote only queues
        /// its counts and the record changes later. Use it only for entries that still exist; for a
        /// removed one the tests compare the reply's text with "null".
        /// </summary>
        public async Task<(int Seen, int Like)> CountsAsync(int entry)
        {
            await Server.CountsAppliedAsync();
            var json = (await Server.Client.GetAsync($"db/{RunPath}/{Entries[entry]}", Unserved.Token)).Json!;
            return (json["seen"]!.GetValue<int>(), json["like"]!.GetValue<int>());
        }

        /// <summary>
        /// Votes name entries by their index in Entries, 0 to 2, and are turned into full record
        /// paths here. The judge need not have been served, which lets a test send votes that must
        /// not count.
        /// </summary>
        public VotingWrite Votes(Session judge, params (int Entry, bool Like)[] votes)
            => new(Run, judge.UserId, [.. votes.Select(v => (RunPath + "/" + Entries[v.Entry], v.Like))]);
    }

    private static async Task<Fixture> StartAsync(string engine, int judges = 2)
    {
        var server = await TestServer.StartAsync(engine);
        var api = server.Client;
        var entries = new string[3];
        for (var i = 0; i < entries.Length; i++)
        {
            var player = await api.SignInAnonymouslyAsync();
            entries[i] = await Entries.SubmitAsync(api, player, Run);
        }
        // The entries have to be submitted before this step, while the run still takes them; the
        // judges can fetch them only after it.
        server.Clock.Set(VotingOpen);
        var served = new List<Session>();
        for (var i = 0; i < judges; i++)
        {
            var judge = await api.SignInAnonymouslyAsync();
            // The fetch is not just a check: it records the servings that votes are later matched
            // against. Three entries fit in one answer, so every judge here may vote on each of
            // them.
            Assert.Equal(3, (await api.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token)).Json!.AsArray().Count);
            served.Add(judge);
        }
        // The last session signs in but never fetches entries, so it has no servings.
        return new Fixture(server, entries, served, await api.SignInAnonymouslyAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Votes_of_one_batch_count_in_queue_order_and_add_up_per_entry(string engine)
    {
        var f = await StartAsync(engine);
        await using var _ = f.Server;
        var batch = new[]
        {
            f.Votes(f.First, (0, false), (1, true)),
            // The first judge's entry 0 was counted just before, without its like; entry 2 is still open.
            f.Votes(f.First, (0, true), (2, false)),
            f.Votes(f.Second, (0, true)),
            f.Votes(f.Unserved, (0, true)),
        };
        await f.Writes.WriteBatchAsync(batch);

        string Path(int entry) => RunPath + "/" + f.Entries[entry];
        // Counted yields the paths that this one write got counted, not those of the whole batch.
        // A write with nothing to count completes with an empty list instead of failing.
        Assert.Equal([Path(0), Path(1)], await batch[0].Counted);
        Assert.Equal([Path(2)], await batch[1].Counted);
        Assert.Equal([Path(0)], await batch[2].Counted);
        Assert.Empty(await batch[3].Counted);
        // Entry 0 is seen twice, by the first judge without a like and by the second with one. The
        // first judge's later like and the unserved judge's like add nothing; had they counted,
        // this would read (4, 3).
        Assert.Equal((2, 1), await f.CountsAsync(0));
        Assert.Equal((1, 1), await f.CountsAsync(1));
        Assert.Equal((1, 0), await f.CountsAsync(2));
    }

    /// <summary>
    /// Runs the statements in the order given, each in its own store write, so a trigger can rely
    /// on the function created just before it.
    /// </summary>
    private static async Task ExecuteAsync(Fixture f, params string[] statements)
    {
        foreach (var statement in statements)
            await f.Store.WriteAsync((connection, transaction) => Sql.ExecuteAsync(connection, transaction, statement));
    }

    // Makes updates of the record at path fail.
    private static string[] RefuseUpdates(string engine, string path) => engine == StorageEngine.Postgres
        ? ["CREATE FUNCTION refuse_write() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN RAISE EXCEPTION 'refused'; END $$",
           $"CREATE TRIGGER refuse_like BEFORE UPDATE ON records FOR EACH ROW WHEN (NEW.path = '{path}') EXECUTE FUNCTION refuse_write()"]
        : [$"CREATE TRIGGER refuse_like BEFORE UPDATE ON records WHEN NEW.path = '{path}' BEGIN SELECT RAISE(ABORT, 'refused'); END"];

    [Theory, OnSqlite, OnPostgres]
    public async Task A_failing_batch_answers_every_result_with_the_fault_and_writes_nothing(string engine)
    {
        var f = await StartAsync(engine);
        await using var _ = f.Server;
        // The batch fails at its last write: on SQLite the record of entry 2 refuses updates; on PostgreSQL,
        // where the counts only queue, the queue refuses them.
        await ExecuteAsync(f, engine == StorageEngine.Postgres
            ? ["CREATE FUNCTION refuse_write() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN RAISE EXCEPTION 'refused'; END $$",
               "CREATE TRIGGER refuse_like BEFORE INSERT ON vote_counts FOR EACH ROW EXECUTE FUNCTION refuse_write()"]
            : RefuseUpdates(engine, $"{RunPath}/{f.Entries[2]}"));

        // On SQLite only the second write touches the refusing entry 2, yet the first must fail
        // too, as both share one transaction.
        var batch = new[] { f.Votes(f.First, (0, true), (1, true)), f.Votes(f.Second, (2, true)) };
        await f.Writes.WriteBatchAsync(batch);
        // The fault reaches callers through Counted, not through WriteBatchAsync, which returns
        // normally. Any exception type is accepted because the two engines raise different ones.
        foreach (var write in batch)
            await Assert.ThrowsAnyAsync<Exception>(() => write.Counted);
        // Entries 0 and 1 must read zero too: nothing written before the fault may survive it.
        for (var entry = 0; entry < 3; entry++)
            Assert.Equal((0, 0), await f.CountsAsync(entry));

        // Nothing was claimed either: once the rows take writes again, the same votes count.
        await ExecuteAsync(f, engine == StorageEngine.Postgres ? "DROP TRIGGER refuse_like ON vote_counts" : "DROP TRIGGER refuse_like");
        // Had the failed batch left its servings marked as counted, these retries would answer 0
        // entries instead of 2 and 1.
        Assert.Equal(2, (await f.Writes.WriteAsync(f.Votes(f.First, (0, true), (1, true)))).Count);
        Assert.Single(await f.Writes.WriteAsync(f.Votes(f.Second, (2, true))));
        Assert.Equal((1, 1), await f.CountsAsync(0));
        Assert.Equal((1, 1), await f.CountsAsync(2));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_vote_on_an_entry_gone_since_its_serving_is_not_counted_and_revives_nothing(string engine)
    {
        var f = await StartAsync(engine);
        await using var _ = f.Server;
        // Deletes the record beneath the server's own interfaces and leaves the servings rows, so
        // both judges still hold a serving for an entry that no longer exists.
        await ExecuteAsync(f, $"DELETE FROM records WHERE path = '{RunPath}/{f.Entries[2]}'");
        var batch = new[] { f.Votes(f.First, (2, true), (1, true)), f.Votes(f.Second, (2, false)) };

        await f.Writes.WriteBatchAsync(batch);

        // The missing entry comes first in the write, and the vote after it must still count.
        Assert.Equal([RunPath + "/" + f.Entries[1]], await batch[0].Counted);
        Assert.Empty(await batch[1].Counted);
        Assert.Equal((1, 1), await f.CountsAsync(1));
        // A count written as an insert-or-update would have brought the record back, and this text
        // would then be an object.
        Assert.Equal("null", (await f.Server.Client.GetAsync($"db/{RunPath}/{f.Entries[2]}", f.Unserved.Token)).Text);
        // Both judges' servings remain, one row each, and stay unclaimed. The cast to text lets
        // one GetString reader serve both engines.
        Assert.Equal(["0", "0"], await f.Store.ReadAsync(c => Sql.ListAsync(c, null,
            $"SELECT CAST(counted AS TEXT) FROM servings WHERE entry = '{RunPath}/{f.Entries[2]}' ORDER BY uid", r => r.GetString(0))));
    }

    /// <summary>
    /// Runs on PostgreSQL only, where committing votes and folding their counts into the records
    /// are separate steps.
    /// </summary>
    [PostgresTheory, OnPostgres]
    public async Task Queued_counts_wait_out_a_failing_fold_and_never_revive_a_removed_entry(string engine)
    {
        var f = await StartAsync(engine);
        await using var _ = f.Server;
        await ExecuteAsync(f, RefuseUpdates(engine, $"{RunPath}/{f.Entries[0]}"));
        // The votes are answered as counted: their counts are queued, though the fold cannot apply them yet.
        Assert.Equal(3, (await f.Writes.WriteAsync(f.Votes(f.First, (0, true), (1, true), (2, false)))).Count);
        // Only entry 0 refuses updates, but entry 2 stays at (0, 0) as well instead of (1, 0): a
        // fold that fails on one record applies none of its counts.
        Assert.Equal((0, 0), await f.CountsAsync(0));
        Assert.Equal((0, 0), await f.CountsAsync(2));

        // Entry 2 goes meanwhile; once the records take updates again, the queued counts apply to the others only.
        await ExecuteAsync(f, $"DELETE FROM records WHERE path = '{RunPath}/{f.Entries[2]}'", "DROP TRIGGER refuse_like ON records");
        // The first judge's single votes arrive exactly once, although earlier folds had already
        // tried them.
        Assert.Equal((1, 1), await f.CountsAsync(0));
        Assert.Equal((1, 1), await f.CountsAsync(1));
        Assert.Equal("null", (await f.Server.Client.GetAsync($"db/{RunPath}/{f.Entries[2]}", f.Unserved.Token)).Text);
    }

    [PostgresTheory, OnPostgres]
    public async Task Counts_a_stopped_instance_left_queued_are_in_the_numbers_the_closer_keeps(string engine)
    {
        var f = await StartAsync(engine);
        await using var _ = f.Server;
        // Queued as an instance stopped between its votes' commit and their fold; nothing asks for a fold here.
        var entry = $"{RunPath}/{f.Entries[1]}";
        // The deltas are a JSON list of pairs, a field's path and the amount to add: here one like
        // and two views for entry 1. The doubled dollar sign makes only double braces interpolate.
        await ExecuteAsync(f, $$"""INSERT INTO vote_counts (id, deltas, queued_ms) VALUES ('left', '[["{{entry}}/like", 1], ["{{entry}}/seen", 2]]', 0)""");

        // One second past the run's end, so that the jobs run next close it.
        f.Server.Clock.Set(new DateTimeOffset(2030, 1, 12, 0, 0, 1, TimeSpan.Zero));
        await f.Server.RunJobsAsync();
        var best = (await f.Server.Client.GetAsync($"db/challengeEntriesBest/{Run}")).Json!.AsObject();
        // The run's node in the best list also holds plain values beside the entries, so only its
        // object members are searched by id.
        var closed = best.Select(m => m.Value).OfType<JsonObject>().Single(e => e["id"]!.GetValue<string>() == f.Entries[1]);
        Assert.Equal((2, 1), (closed["seen"]!.GetValue<int>(), closed["like"]!.GetValue<int>()));
        // Closing must also empty the queue; a row left behind could be applied a second time.
        Assert.Equal(0L, Convert.ToInt64(await f.Store.ReadAsync(c => Sql.ScalarAsync(c, null, "SELECT count(*) FROM vote_counts")), CultureInfo.InvariantCulture));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_results_on_the_same_entries_lose_no_count(string engine)
    {
        // Each judge likes entries 0 and 2 but not 1, so the expected numbers are (24, 24), (24,
        // 0) and (24, 24). An update that read a count and wrote it back without guarding against
        // others would end below 24.
        const int Judges = 24;
        var f = await StartAsync(engine, Judges);
        await using var _ = f.Server;
        var body = new JsonObject
        {
            ["challengeId"] = Run,
            ["entries"] = new JsonArray([.. f.Entries.Select((id, i) => (JsonNode)new JsonObject { ["id"] = id, ["like"] = i != 1 })]),
        }.ToJsonString();
        var replies = await Task.WhenAll(f.Judges.Select(judge => f.Server.Client.PutAsync("fn/sendVotingResult", body, judge.Token)));
        Assert.All(replies, reply => Assert.Equal(3, reply.Json!["counted"]!.GetValue<int>()));
        Assert.Equal((Judges, Judges), await f.CountsAsync(0));
        Assert.Equal((Judges, 0), await f.CountsAsync(1));
        Assert.Equal((Judges, Judges), await f.CountsAsync(2));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Servings_of_judges_asking_at_once_are_each_remembered_for_their_judge(string engine)
    {
        const int Judges = 24;
        // Starts with no judges, because the fixture serves its judges one after another and this
        // test needs the servings to arrive together.
        var f = await StartAsync(engine, judges: 0);
        await using var _ = f.Server;
        var api = f.Server.Client;
        var judges = await Task.WhenAll(Enumerable.Range(0, Judges).Select(_ => api.SignInAnonymouslyAsync()));
        // Servings that arrive together are written together; each must still belong to its own judge.
        var picks = await Task.WhenAll(judges.Select(judge => api.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token)));
        Assert.All(picks, pick => Assert.Equal(3, pick.Json!.AsArray().Count));

        var body = new JsonObject
        {
            ["challengeId"] = Run,
            ["entries"] = new JsonArray([.. f.Entries.Select(id => (JsonNode)new JsonObject { ["id"] = id, ["like"] = false })]),
        }.ToJsonString();
        // A serving stored under the wrong judge would show here as a reply below 3.
        var replies = await Task.WhenAll(judges.Select(judge => api.PutAsync("fn/sendVotingResult", body, judge.Token)));
        Assert.All(replies, reply => Assert.Equal(3, reply.Json!["counted"]!.GetValue<int>()));
        // A judge never served in the run counts nothing, whatever was served to the others.
        Assert.Equal(0, (await api.PutAsync("fn/sendVotingResult", body, f.Unserved.Token)).Json!["counted"]!.GetValue<int>());
        for (var entry = 0; entry < 3; entry++)
            Assert.Equal((Judges, 0), await f.CountsAsync(entry));
    }
}
