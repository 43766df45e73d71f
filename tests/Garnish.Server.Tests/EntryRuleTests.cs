/*
 * Sends challenge entries over the server's HTTP routes and checks which are taken, which are
 * refused and what is stored afterwards. Tests that leave the clock alone share one server per
 * engine through the class fixture, so they sign in new players and look only at those players'
 * entries. Tests that move the clock or restart the server start their own. The last test writes
 * straight into the tree, past the routes, to check what a restart cleans up.
 */
using System.Net;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Tests.Support;
using Garnish.Server.Tree;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests;

/// <summary>What a player may enter: one entry per open run, with a plate of their own from this server.</summary>
public sealed class EntryRuleTests(SharedServers servers) : IClassFixture<SharedServers>
{
    // The clock starts on Monday 2030-01-07 01:00: this run is open for entry, the next one opens on the 10th.
    private const string Open = "tomato_tower-20300107000000";
    private const string NotYetOpen = "tomato_tower-20300113000000";
    /// <summary>
    /// Three days after the clock's start; setting the clock here takes the open run from entry
    /// into voting.
    /// </summary>
    private static readonly DateTimeOffset VotingOpen = new(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Each row holds a label, a run, a kind of plate and the expected status. The first three pair
    /// a bad run with a good plate and the other four a good run with a bad plate, so only one
    /// thing can cause each refusal.
    /// </summary>
    public static IEnumerable<object?[]> RefusedEntries =>
    [
        ["an unknown run", "made_up-20300107000000", "own", HttpStatusCode.Forbidden],
        ["no run at all", "not-in-schedule", "own", HttpStatusCode.Forbidden],
        ["a run not open yet", NotYetOpen, "own", HttpStatusCode.Forbidden],
        ["another player's plate", Open, "other's", HttpStatusCode.Forbidden],
        ["a plate from elsewhere", Open, "elsewhere", HttpStatusCode.Forbidden],
        ["a plate with a wrong token", Open, "wrong token", HttpStatusCode.Forbidden],
        ["no plate", Open, "none", HttpStatusCode.Forbidden],
    ];

    [Theory, OnSqlite(nameof(RefusedEntries)), OnPostgres(nameof(RefusedEntries))]
    public async Task Entries_outside_an_open_run_or_without_the_players_own_plate_are_refused(string engine, string what, string run, string plate, HttpStatusCode expected)
    {
        var server = await servers.GetAsync(engine);
        var api = server.Client;
        var me = await api.SignInAnonymouslyAsync();
        var other = await api.SignInAnonymouslyAsync();
        var own = await Entries.UploadAsync(api, me);
        // "elsewhere" keeps the path and token of a real upload and changes only the host. "wrong
        // token" keeps everything up to and including "?token=", whose length is the 7, and puts
        // 48 zeros after it. "none" falls to the last arm and sends a null url.
        var url = plate switch
        {
            "own" => own,
            "other's" => await Entries.UploadAsync(api, other),
            "elsewhere" => "https://elsewhere.example" + own[own.IndexOf("/storage/o/", StringComparison.Ordinal)..],
            "wrong token" => own[..(own.IndexOf("?token=", StringComparison.Ordinal) + 7)] + new string('0', 48),
            _ => null,
        };
        var entry = new JsonObject { ["scheduleId"] = run, ["challengeId"] = "tomato_tower", ["userId"] = me.UserId, ["url"] = url, ["seen"] = 0, ["like"] = 0 };

        var reply = await api.PostAsync($"db/challengeEntries/{run}", entry.ToJsonString(), me.Token);

        reply.AssertRefused(expected);
        // The label only names the case in the test's output; this line gives the parameter a use.
        Assert.NotEmpty(what);
        // A reply that is not a JSON object, such as null for a run with no entries, counts as an
        // empty one, so the check below still works.
        var entries = (await api.GetAsync($"db/challengeEntries/{run}", me.Token)).Json as JsonObject ?? [];
        Assert.DoesNotContain(entries, e => e.Value!["userId"]!.GetValue<string>() == me.UserId);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_player_enters_each_open_run_once(string engine)
    {
        var server = await servers.GetAsync(engine);
        var api = server.Client;
        var me = await api.SignInAnonymouslyAsync();
        var first = await Entries.SubmitAsync(api, me, Open);
        // A second run open at the same time takes an entry from the same player: the limit is per
        // run.
        await Entries.SubmitAsync(api, me, "sushi_rush-20300107000000", "sushi_rush");

        (await api.PostAsync($"db/challengeEntries/{Open}", await Entries.BodyAsync(api, me, Open), me.Token)).AssertRefused(HttpStatusCode.Conflict);
        // Two new keys in one update, which must be refused as a whole just like a single further
        // entry.
        var twoAtOnce = $$"""{"a{{me.UserId}}":{{await Entries.BodyAsync(api, me, Open)}},"b{{me.UserId}}":{{await Entries.BodyAsync(api, me, Open)}}}""";
        (await api.PatchAsync($"db/challengeEntries/{Open}", twoAtOnce, me.Token)).AssertRefused(HttpStatusCode.Conflict);

        var mine = (await api.GetAsync($"db/challengeEntries/{Open}", me.Token)).Json!.AsObject()
            .Where(e => e.Value!["userId"]!.GetValue<string>() == me.UserId).Select(e => e.Key);
        // Comparing with a list of one shows both that the first entry survived and that neither
        // refused request left a row.
        Assert.Equal([first], mine);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Entries_sent_at_once_by_one_player_leave_one_entry(string engine)
    {
        var server = await servers.GetAsync(engine);
        var api = server.Client;
        var me = await api.SignInAnonymouslyAsync();
        // All eight bodies are ready before the first is posted, so the posts go out together and
        // compete for the one place.
        var bodies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Entries.BodyAsync(api, me, Open)));

        var replies = await Task.WhenAll(bodies.Select(body => api.PostAsync($"db/challengeEntries/{Open}", body, me.Token)));

        // Of eight replies, one must be OK and the other seven a conflict; any other status fails
        // the test.
        Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => r.AssertRefused(HttpStatusCode.Conflict));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_run_in_voting_takes_no_more_entries(string engine)
    {
        // Moving the clock of a shared server would close the run for the other tests, so this one
        // has its own.
        await using var server = await TestServer.StartAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        // Made while the run is still open, so the clock is all that changes before the post.
        var body = await Entries.BodyAsync(server.Client, me, Open);
        server.Clock.Set(VotingOpen);

        (await server.Client.PostAsync($"db/challengeEntries/{Open}", body, me.Token)).AssertRefused(HttpStatusCode.Forbidden);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Entries_no_rule_allows_are_cleaned_at_start_and_the_others_kept(string engine)
    {
        var server = await TestServer.StartAsync(engine);
        var api = server.Client;
        var me = await api.SignInAnonymouslyAsync();
        var kept = await Entries.SubmitAsync(api, me, Open);
        var other = await api.SignInAnonymouslyAsync();
        var othersEntry = await Entries.SubmitAsync(api, other, Open);
        // What the rules of earlier versions let in: entries in unknown and closed runs, a second entry.
        var tree = server.Host.Services.GetRequiredService<TreeService>();
        // Carries the player's own id, so that under the open run it counts as their second entry.
        // Writing through the tree service avoids the route, which would refuse it.
        var entry = JsonNode.Parse($$"""{"userId":"{{me.UserId}}","url":"u","seen":3,"like":1}""");
        await tree.SetAsync("challengeEntries/not-in-schedule/e1", entry);
        await tree.SetAsync("challengeEntries/sushi_rush-20300104000000/e1", entry);
        await tree.SetAsync($"challengeEntries/{Open}/zzzSecond", entry);
        // Records the close job of the older sushi run as claimed, which marks that run as closed
        // for the cleaning at start.
        await tree.TransactAsync(async (c, t) =>
        {
            await Sql.ExecuteAsync(c, t, "INSERT INTO job_claims (claim, claimed_ms) VALUES ('close:sushi_rush-20300104000000', 0)");
            return 0;
        }, _ => []);

        // The variable is reassigned here, which a using variable does not allow, so a second one
        // takes over disposing the restarted server.
        server = await server.RestartAsync(engine);
        await using var restarted = server;
        api = server.Client;

        var all = (await api.GetAsync("db/challengeEntries", me.Token)).Json!.AsObject();
        Assert.Equal([Open], all.Select(r => r.Key));
        // The expected order is the order of submission, so this also relies on the earlier
        // entry's key sorting first.
        Assert.Equal([kept, othersEntry], all[Open]!.AsObject().Select(e => e.Key).Order(StringComparer.Ordinal));
        // The entry kept is still the one counted against a second.
        (await api.PostAsync($"db/challengeEntries/{Open}", await Entries.BodyAsync(api, me, Open), me.Token)).AssertRefused(HttpStatusCode.Conflict);
    }
}
