/*
 * Checks the background jobs that close finished runs and prune old data. Each test fills the
 * store, gives the server's clock or the rows' ages the right values, and calls RunJobsAsync for
 * one round. Closing moves a run's entries from `challengeEntries` to each player's
 * `playerClosedEntry` and clears the open entries. The results are read through the game's routes,
 * through TreeService, or with plain SQL through SqlAsync and ListAsync for tables outside the
 * tree.
 */
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Tests.Support;
using Garnish.Server.Tree;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests;

public sealed class CloserAndRetentionTests
{
    private const string Run = "tomato_tower-20300107000000";
    /// <summary>
    /// One second past midnight, so the run is already over when the jobs look at the clock. The
    /// clock must be set to it before RunJobsAsync, and only after entries were submitted over
    /// HTTP.
    /// </summary>
    private static readonly DateTimeOffset RunEnded = new(2030, 1, 12, 0, 0, 1, TimeSpan.Zero);

    [Theory, OnSqlite, OnPostgres]
    public async Task A_close_that_fails_is_tried_again_on_the_next_round(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var player = await server.Client.SignInAnonymouslyAsync();
        var entry = await Entries.SubmitAsync(server.Client, player, Run);
        server.Clock.Set(RunEnded);

        // The database refuses the closed entries for one round, as a full disk or a lost connection would.
        await SqlAsync(server, engine == StorageEngine.Sqlite
            ? "CREATE TRIGGER refuse_closing BEFORE INSERT ON records WHEN NEW.path LIKE 'playerClosedEntry/%' BEGIN SELECT RAISE(ABORT, 'refused for the test'); END"
            : """
              CREATE FUNCTION refuse_closing() RETURNS trigger AS $$ BEGIN
                IF NEW.path LIKE 'playerClosedEntry/%' THEN RAISE EXCEPTION 'refused for the test'; END IF; RETURN NEW;
              END $$ LANGUAGE plpgsql;
              CREATE TRIGGER refuse_closing BEFORE INSERT ON records FOR EACH ROW EXECUTE FUNCTION refuse_closing()
              """);
        // The refused insert must not escape from this call, or the test would end here.
        await server.RunJobsAsync();
        // The entry must still be in the run. Had the removal been kept while the insert failed,
        // the player's entry would be lost.
        Assert.NotEqual("null", (await server.Client.GetAsync($"db/challengeEntries/{Run}/{entry}", player.Token)).Text);

        // PostgreSQL names a trigger together with its table, hence the two forms.
        await SqlAsync(server, engine == StorageEngine.Sqlite ? "DROP TRIGGER refuse_closing" : "DROP TRIGGER refuse_closing ON records");
        // The clock has not moved, so this round succeeds only if the failed one did not mark the
        // run as done.
        await server.RunJobsAsync();

        Assert.Equal("null", (await server.Client.GetAsync($"db/challengeEntries/{Run}/{entry}", player.Token)).Text);
        var closed = (await server.Client.GetAsync($"db/playerClosedEntry/{player.UserId}", player.Token)).Json!.AsObject();
        // Exactly one entry under its old id: the second try neither loses nor doubles it.
        Assert.Equal([entry], closed.Select(e => e.Key));
    }

    // A run's close is one transaction, however many players entered it.
    [Theory, OnSqlite, OnPostgres]
    public async Task A_run_of_thousands_of_players_closes_in_one_round(string engine)
    {
        // Large enough to show a limit on the size of one transaction or statement, which a
        // handful of entries would not reach.
        const int players = 10_000;
        await using var server = await TestServer.StartAsync(engine);
        var tree = server.Host.Services.GetRequiredService<TreeService>();
        var entries = new JsonObject();
        var open = new List<(string, JsonNode?)>();
        for (var i = 0; i < players; i++)
        {
            // The likes vary with the index so that mixed-up entries can show: entry 42 becomes
            // `e00042` of `u00042` with 42 % 11 = 9 likes. The remainder is at most 10, so likes
            // never exceed the 10 views.
            entries[$"e{i:D5}"] = new JsonObject { ["userId"] = $"u{i:D5}", ["userName"] = $"Chef {i}", ["url"] = "plate.jpg", ["seen"] = 10, ["like"] = i % 11 };
            open.Add(($"playerOpenEntry/u{i:D5}/e{i:D5}", new JsonObject { ["scheduleId"] = Run, ["dbLink"] = $"challengeEntries/{Run}/e{i:D5}" }));
        }
        // Goes straight to the service, as 10,000 sign-ins and submissions over HTTP would be
        // slow.
        await tree.SetAsync("challengeEntries/" + Run, entries);
        foreach (var chunk in open.Chunk(1000))
            await tree.WriteAsync(chunk);
        server.Clock.Set(RunEnded);

        // Called once only: the checks below fail if some players are left for a later round.
        await server.RunJobsAsync();

        Assert.Null(await tree.ReadAsync("challengeEntries/" + Run));
        Assert.Null(await tree.ReadAsync("playerOpenEntry"));
        var closed = (await tree.ReadAsync("playerClosedEntry"))!.AsObject();
        Assert.Equal(players, closed.Count);
        // The last player is `u09999` with entry `e09999`. Its likes come to 0, because 9999 is 11
        // times 909.
        var last = closed[$"u{players - 1:D5}"]![$"e{players - 1:D5}"]!;
        Assert.Equal((players - 1) % 11, last["like"]!.GetValue<long>());
        // The closing time comes from the server's clock, which still stands at RunEnded.
        Assert.Equal(RunEnded.ToUnixTimeMilliseconds(), last["timestamp"]!.GetValue<long>());
        // The closed entries are counted in the `closed_entries` table too, so the tree and the
        // table must agree. The count is cast to text because ListAsync reads strings.
        Assert.Equal([players.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            await ListAsync(server, $"SELECT CAST(count(*) AS TEXT) FROM closed_entries WHERE run = '{Run}'"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Claims_analytics_and_best_entries_older_than_the_retention_are_pruned(string engine)
    {
        // With 30 days kept, the rows below are 31 and 29 days old, one on each side of the limit.
        await using var server = await TestServer.StartAsync(engine, s => s.RetentionDays = 30);
        var player = await server.Client.SignInAnonymouslyAsync();
        var tree = server.Host.Services.GetRequiredService<TreeService>();
        var now = server.Clock.GetUtcNow();
        long DaysAgo(int days) => (now - TimeSpan.FromDays(days)).ToUnixTimeMilliseconds();
        await tree.SetAsync("challengeEntriesBest/old-run", new JsonObject { ["end"] = DaysAgo(31), ["01"] = new JsonObject { ["id"] = "a" } });
        await tree.SetAsync("challengeEntriesBest/recent-run", new JsonObject { ["end"] = DaysAgo(29), ["01"] = new JsonObject { ["id"] = "b" } });
        // Claims and events live in tables outside the tree, so they are inserted with SQL, each
        // with an age chosen here. The returned 0 is not used.
        await tree.TransactAsync(async (c, t) =>
        {
            foreach (var (name, ms) in new[] { ("close:old-run", DaysAgo(31)), ("close:recent-run", DaysAgo(29)) })
                await Sql.ExecuteAsync(c, t, "INSERT INTO job_claims (claim, claimed_ms) VALUES (@c, @ms)", ("@c", name), ("@ms", ms));
            foreach (var (name, ms) in new[] { ("old_event", DaysAgo(31)), ("recent_event", DaysAgo(29)) })
                await Sql.ExecuteAsync(c, t, "INSERT INTO analytics_events (uid, name, params, received_ms) VALUES (@u, @n, '{}', @ms)", ("@u", player.UserId), ("@n", name), ("@ms", ms));
            return 0;
        }, _ => []);

        await server.RunJobsAsync();

        Assert.Equal(["recent-run"], (await server.Client.GetAsync("db/challengeEntriesBest")).Json!.AsObject().Select(r => r.Key));
        // The filter keeps claims of other kinds, which the jobs may make during the round, out of
        // the comparison.
        Assert.Equal(["close:recent-run"], await ListAsync(server, "SELECT claim FROM job_claims WHERE claim LIKE 'close:%' ORDER BY claim"));
        Assert.Equal(["recent_event"], await ListAsync(server, "SELECT name FROM analytics_events ORDER BY name"));
    }

    private static Task SqlAsync(TestServer server, string sql)
        => server.Host.Services.GetRequiredService<SqlStore>().WriteAsync((c, t) => Sql.ExecuteAsync(c, t, sql));

    /// <summary>
    /// Returns the first column of each row as a string, so a query for a number has to cast it to
    /// text.
    /// </summary>
    private static Task<List<string>> ListAsync(TestServer server, string sql)
        => server.Host.Services.GetRequiredService<SqlStore>().ReadAsync(c => Sql.ListAsync(c, null, sql, r => r.GetString(0)));
}
