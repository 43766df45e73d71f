/*
 * Follows a judged entry to its owner's claim, and a chef's closed entries to the public summary.
 * JudgedEntryAsync plays a whole run by moving the server's clock: submit, vote, then end the run
 * and let the jobs close it. The claim tests build on its result and check that a result is
 * collected once, even with the mark removed or claims racing. The summary tests write closed
 * entries straight into the tree, so their counts are chosen freely.
 */
using System.Net;
using System.Text.Json.Nodes;
using Garnish.Server.Tests.Support;
using Garnish.Server.Tree;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests;

/// <summary>Collecting a judged result once per player, and the public summary of a chef.</summary>
public sealed class ResultTests
{
    private const string Run = "tomato_tower-20300107000000";
    /// <summary>
    /// Both times belong to Run, which starts on 7 January: voting is under way on the 10th, and by
    /// the 12th, one second past midnight, the run is over.
    /// </summary>
    private static readonly DateTimeOffset VotingOpen = new(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset RunEnded = new(2030, 1, 12, 0, 0, 1, TimeSpan.Zero);

    private static string Claim(string entryId) => new JsonObject { ["entryId"] = entryId }.ToJsonString();

    // An entry of the player, judged by two judges who both like it, and the run closed.
    private static async Task<(Session Player, string Entry)> JudgedEntryAsync(TestServer server)
    {
        // The order is fixed by the clock: entries go in before voting opens, votes before the run
        // ends. On return the clock stands at RunEnded, which callers rely on.
        var api = server.Client;
        var player = await api.SignInAnonymouslyAsync();
        var entry = await Entries.SubmitAsync(api, player, Run);
        await Entries.SubmitAsync(api, await api.SignInAnonymouslyAsync(), Run);
        server.Clock.Set(VotingOpen);
        for (var judge = 0; judge < 2; judge++)
        {
            var session = await api.SignInAnonymouslyAsync();
            await api.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", session.Token);
            // Only the first judge likes the entry, as like is judge == 0. It therefore closes
            // with two views and one like, the counts the claim test expects.
            var votes = new JsonObject { ["challengeId"] = Run, ["entries"] = new JsonArray(new JsonObject { ["id"] = entry, ["like"] = judge == 0 }) };
            await api.PutAsync("fn/sendVotingResult", votes.ToJsonString(), session.Token);
        }
        server.Clock.Set(RunEnded);
        // The jobs act on the clock's present time, so they must run after it has been moved;
        // until the run is closed, a claim finds no result.
        await server.RunJobsAsync();
        return (player, entry);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_judged_result_is_claimed_once_with_the_counts_the_server_holds(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var api = server.Client;
        var (player, entry) = await JudgedEntryAsync(server);

        // The mark is the server's: the player cannot set it, nor take it off, through the tree.
        (await api.PutAsync($"db/playerClosedEntry/{player.UserId}/{entry}/claimed", "true", player.Token)).AssertRefused(HttpStatusCode.Forbidden);

        // The first claim succeeds although the player's own attempt to write the mark was refused
        // just before.
        var first = await api.PostAsync("fn/claimResult", Claim(entry), player.Token);
        Assert.Equal(HttpStatusCode.OK, first.Status);
        // Seen 2 and like 1 come from the two judges, and give a rating of 4, halfway between the
        // 3 of a plate without likes and the 5 of one liked by everybody.
        Assert.Equal((true, entry, 2, 1, 4f), (first.Json!["claimed"]!.GetValue<bool>(), first.Json["entryId"]!.GetValue<string>(),
            first.Json["seen"]!.GetValue<int>(), first.Json["like"]!.GetValue<int>(), first.Json["rating"]!.GetValue<float>()));
        Assert.True((await api.GetAsync($"db/playerClosedEntry/{player.UserId}/{entry}/claimed", player.Token)).Json!.GetValue<bool>());

        (await api.PostAsync("fn/claimResult", Claim(entry), player.Token)).AssertRefused(HttpStatusCode.Conflict);
        // The player may remove the mark and the entry, as they may remove their closed entries: that collects nothing again.
        Assert.Equal(HttpStatusCode.NoContent, (await api.PutAsync($"db/playerClosedEntry/{player.UserId}/{entry}/claimed", "null", player.Token)).Status);
        (await api.PostAsync("fn/claimResult", Claim(entry), player.Token)).AssertRefused(HttpStatusCode.Conflict);
        // With mark and entry both gone the claim is still a conflict, so the record of it has to
        // live outside playerClosedEntry. The player is also kept from reading resultClaims.
        Assert.Equal(HttpStatusCode.NoContent, (await api.DeleteAsync($"db/playerClosedEntry/{player.UserId}/{entry}", player.Token)).Status);
        (await api.PostAsync("fn/claimResult", Claim(entry), player.Token)).AssertRefused(HttpStatusCode.Conflict);
        (await api.GetAsync($"db/resultClaims/{player.UserId}", player.Token)).AssertRefused(HttpStatusCode.Forbidden);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Claims_sent_at_once_collect_the_result_once(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var (player, entry) = await JudgedEntryAsync(server);

        // WhenAll starts all eight requests before waiting for any, so they overlap at the server.
        // A check followed by a separate write could let two of them through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.Client.PostAsync("fn/claimResult", Claim(entry), player.Token)));

        Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        // The seven losers must get a clean conflict, not a server error from colliding writes.
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => r.AssertRefused(HttpStatusCode.Conflict));
    }

    /// <summary>
    /// "theirs" and "open" are placeholders that the test swaps for real ids; the other values are
    /// sent as they stand. Another player's entry answers 404 like a missing one, so the reply does
    /// not reveal that it exists.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> RefusedClaims => new()
    {
        { "another player's entry", "theirs", HttpStatusCode.NotFound },
        { "an entry still in its run", "open", HttpStatusCode.NotFound },
        { "no such entry", "nothing-here", HttpStatusCode.NotFound },
        { "an id that is no key", "a/b", HttpStatusCode.BadRequest },
        { "no id", "", HttpStatusCode.BadRequest },
    };

    [Theory, MemberData(nameof(RefusedClaims))]
    public async Task A_claim_of_anything_but_ones_own_judged_entry_is_refused(string what, string entryId, HttpStatusCode expected)
    {
        // The description only labels the row in the test results; the discard marks it as
        // deliberately unused.
        _ = what;
        await using var server = await TestServer.StartAsync(StorageEngine.Sqlite);
        var api = server.Client;
        var (other, theirs) = await JudgedEntryAsync(server);
        var player = await api.SignInAnonymouslyAsync();
        // Entered into a later run once the first has ended, so this entry is the player's own but
        // not yet judged.
        var open = await Entries.SubmitAsync(api, player, "tomato_tower-20300110000000");
        var id = entryId switch { "theirs" => theirs, "open" => open, _ => entryId };

        (await api.PostAsync("fn/claimResult", Claim(id), player.Token)).AssertRefused(expected);

        (await api.PostAsync("fn/claimResult", Claim(theirs), null)).AssertRefused(HttpStatusCode.Unauthorized);
        // The owner's result is still unmarked after a stranger's claim and one without a token,
        // so neither used it up.
        Assert.Equal("null", (await api.GetAsync($"db/playerClosedEntry/{other.UserId}/{theirs}/claimed", other.Token)).Text);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_chefs_summary_shows_their_name_title_picture_and_the_plates_the_server_judged(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var api = server.Client;
        var chef = await api.SignInAnonymouslyAsync();
        var viewer = await api.SignInAnonymouslyAsync();
        // The chef saves flattering stars and a currency balance on purpose: the first must not
        // affect the summary, the second must not appear in it.
        await api.PutAsync($"db/players/{chef.UserId}", """
            {"ProfileData":{"name":"Ada","title":"Sous Chef","stars":[5,5,5,5]},"profilePic":"http://pic/ada.jpg","currency":{"gold":99999}}
            """, chef.Token);
        // The service is used directly because these entries stand for the server's own writes,
        // with counts no player may choose.
        var tree = server.Host.Services.GetRequiredService<TreeService>();
        // Closed entries as the closer writes them: their counts are the judges' votes.
        foreach (var (id, seen, like) in new[] { ("e1", 4, 3), ("e2", 2, 2), ("e3", 0, 0), ("e4", 3, 1) })
            await tree.SetAsync($"playerClosedEntry/{chef.UserId}/{id}", JsonNode.Parse(
                $$"""{"id":"{{id}}","challengeId":"tomato_tower","scheduleId":"{{Run}}","userId":"{{chef.UserId}}","url":"http://plate/{{id}}","seen":{{seen}},"like":{{like}},"timestamp":1}"""));

        var summary = (await api.GetAsync($"fn/getPlayerSummary?userId={chef.UserId}", viewer.Token)).Json!.AsObject();

        // The whole member list is compared in order, so any field added to the public summary, a
        // private one included, fails here until it is listed.
        Assert.Equal(["userId", "bot", "name", "title", "picture", "ratedPlates", "averageRating", "stars", "bestPlates"], summary.Select(m => m.Key));
        Assert.Equal((false, "Ada", "Sous Chef", "http://pic/ada.jpg"), (summary["bot"]!.GetValue<bool>(), summary["name"]!.GetValue<string>(),
            summary["title"]!.GetValue<string>(), summary["picture"]!.GetValue<string>()));
        // Ratings 4.5, 5, 3 and 3.67: the average of the server's own numbers, not the stars the player saved.
        Assert.Equal((4, 4.04f, 1), (summary["ratedPlates"]!.GetValue<int>(), summary["averageRating"]!.GetValue<float>(), summary["stars"]!.GetValue<int>()));
        // The expected ratings fit 3 + 2 * like / seen, with 3 for a plate nobody saw: e1 is 3 +
        // 6/4 = 4.5 and e4 is 3 + 2/3 = 3.67. Their sum with 5 and 3 is 16.17, a quarter of which
        // rounds to 4.04.
        var best = summary["bestPlates"]!.AsArray();
        // Best rating first: 5, 4.5, 3.67, 3. The order differs from that of writing, so an
        // unsorted list would fail.
        Assert.Equal(["e2", "e1", "e4", "e3"], best.Select(p => p!["id"]!.GetValue<string>()));
        Assert.Equal(("http://plate/e2", 5f), (best[0]!["url"]!.GetValue<string>(), best[0]!["rating"]!.GetValue<float>()));
    }

    public static TheoryData<string, string, HttpStatusCode> RefusedSummaries => new()
    {
        { "a player nobody knows", "nobody-at-all", HttpStatusCode.NotFound },
        { "an id that is no key", "a#b", HttpStatusCode.BadRequest },
        { "no id", "", HttpStatusCode.BadRequest },
    };

    [Theory, MemberData(nameof(RefusedSummaries))]
    public async Task A_summary_of_no_player_is_refused(string what, string userId, HttpStatusCode expected)
    {
        _ = what;
        await using var server = await TestServer.StartAsync(StorageEngine.Sqlite);
        // The viewer is signed in, so the refusal concerns the id alone. Escaping matters for
        // "a#b": a bare "#" would start a fragment, and the server would receive only "a".
        var viewer = await server.Client.SignInAnonymouslyAsync();

        (await server.Client.GetAsync("fn/getPlayerSummary?userId=" + Uri.EscapeDataString(userId), viewer.Token)).AssertRefused(expected);
        (await server.Client.GetAsync("fn/getPlayerSummary?userId=" + viewer.UserId)).AssertRefused(HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task A_bot_author_has_a_bots_summary()
    {
        await using var server = await TestServer.StartAsync(StorageEngine.Sqlite);
        var viewer = await server.Client.SignInAnonymouslyAsync();

        // No such user was signed up or written; the id alone is enough for a summary with the bot
        // flag set and no plates.
        var summary = (await server.Client.GetAsync("fn/getPlayerSummary?userId=bot-plate-3", viewer.Token)).Json!;

        Assert.Equal((true, 0, 0), (summary["bot"]!.GetValue<bool>(), summary["ratedPlates"]!.GetValue<int>(), summary["bestPlates"]!.AsArray().Count));
    }
}
