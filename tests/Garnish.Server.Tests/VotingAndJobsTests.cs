/*
 * Plays whole voting rounds against a test server, mostly over HTTP as a client would: players
 * submit entries, judges fetch and vote, and the jobs publish, vote as bots and close. Time moves
 * only when a test sets the server's clock, and scheduled work happens only when it calls
 * RunJobsAsync, so the order of those calls is part of each scenario. Counts may be applied after
 * the vote is answered, hence CountsAppliedAsync before a test reads them from the records. The
 * private helpers build the requests and unpack the replies; the rating rule is tested by itself,
 * without a server.
 */
using System.Net;
using System.Text.Json.Nodes;
using Garnish.Server.Settings;
using Garnish.Server.Tests.Support;
using Garnish.Server.Tree;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests;

public sealed class VotingAndJobsTests
{
    // The clock starts on Monday 2030-01-07 01:00: three-day entry windows start at midnight that day.
    private const string Run = "tomato_tower-20300107000000";
    /// <summary>
    /// One hour after entry closes at midnight on 2030-01-10, and well before the run ends on
    /// 2030-01-12.
    /// </summary>
    private static readonly DateTimeOffset VotingOpen = new(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// One second past the end of the run, so the jobs treat it as over.
    /// </summary>
    private static readonly DateTimeOffset RunEnded = new(2030, 1, 12, 0, 0, 1, TimeSpan.Zero);

    /// <summary>
    /// Submits an entry and also writes the player's own open-entry link to it, as that player. The
    /// closing test relies on this link: it checks that closing removes it. With three dollar signs
    /// only triple braces interpolate, which leaves the JSON braces literal.
    /// </summary>
    private static async Task<string> SubmitAsync(ApiClient api, Session player)
    {
        var entry = await Entries.SubmitAsync(api, player, Run);
        await api.PutAsync($"db/playerOpenEntry/{player.UserId}/{entry}", $$$"""{"scheduleId":"{{{Run}}}","dbLink":"challengeEntries/{{{Run}}}/{{{entry}}}","timestamp":{".sv":"timestamp"}}""", player.Token);
        return entry;
    }

    /// <summary>
    /// Keeps the votes in the order given and does not check them, so tests can include entries
    /// that were never served.
    /// </summary>
    private static string Votes(IEnumerable<(string Id, bool Like)> votes)
        => new JsonObject { ["challengeId"] = Run, ["entries"] = new JsonArray([.. votes.Select(v => (JsonNode)new JsonObject { ["id"] = v.Id, ["like"] = v.Like })]) }.ToJsonString();

    /// <summary>
    /// A refusal is not an array, and throwing with the reply's text puts the server's answer into
    /// the test failure.
    /// </summary>
    private static List<string> Ids(Reply reply) => reply.Json is not JsonArray ? throw new InvalidOperationException(reply.Text) : [.. reply.Json!.AsArray().Select(e => e!["id"]!.GetValue<string>())];

    [Theory, OnSqlite, OnPostgres]
    public async Task Schedules_are_published_ahead_and_served_by_window(string engine)
    {
        // The third challenge is unknown; the days listed further down must be the first two only.
        await using var server = await TestServer.StartAsync(engine, s => s.WeeklyMenus =
            [new WeeklyMenuSetting { Title = "WEEKLY_SPRING", Challenges = ["monday_soup", "tuesday_tart", "no_such_challenge"] }]);
        var api = server.Client;
        var submission = (await api.GetAsync("fn/getChallengesForSubmission")).Json!["result"]!.AsArray();
        var open = submission.Select(r => (r!["id"]!.GetValue<string>(), r["challengeId"]!.GetValue<string>(), r["weeklyId"]!.GetValue<string>())).ToList();
        // The order of open runs is not part of the check, so a sort key puts them in the expected
        // order: 0 for the tomato run, 1 for sushi, 2 for the weekly menu, 3 for anything else. Of
        // the weekly days only Monday's is open, under the weekly id with "-0" added.
        Assert.Equal(
            [(Run, "tomato_tower", ""), ("sushi_rush-20300107000000", "sushi_rush", ""), ("weekly-20300107000000", "weekly_menu", ""), ("weekly-20300107000000-0", "monday_soup", "weekly-20300107000000")],
            open.OrderBy(o => o.Item1 == Run ? 0 : o.Item1.StartsWith("sushi") ? 1 : o.Item1 == "weekly-20300107000000" ? 2 : 3));
        var weekly = submission.Single(r => r!["challengeId"]!.GetValue<string>() == "weekly_menu")!;
        Assert.Equal("WEEKLY_SPRING", weekly["title"]!.GetValue<string>());
        // The two shifts add up to one day back, so the parsed end itself must be 2030-01-11 00:00
        // UTC. ToUniversalTime is needed because Parse returns local time for a text with an
        // offset.
        Assert.Equal(new DateTime(2030, 1, 10, 0, 0, 0, DateTimeKind.Utc), DateTime.Parse(weekly["end"]!.GetValue<string>()).ToUniversalTime() - TimeSpan.FromDays(2) + TimeSpan.FromDays(1));

        // The %22 are the quotes of a JSON string value. Tuesday's run is already listed here
        // although it is not yet open for submission, which shows it was published ahead.
        var days = (await api.GetAsync("db/challengeSched?orderBy=weeklyId&equalTo=%22weekly-20300107000000%22")).Json!.AsObject();
        Assert.Equal(["monday_soup", "tuesday_tart"], days.Select(d => d.Value!["challengeId"]!.GetValue<string>()));
        Assert.Empty((await api.GetAsync("fn/getChallengesForVoting")).Json!["result"]!.AsArray());

        // Three days on, the first tomato run has moved from submission to voting and its
        // successor, whose id carries the new start, takes entries.
        server.Clock.Set(VotingOpen);
        await server.RunJobsAsync();
        var voting = (await api.GetAsync("fn/getChallengesForVoting")).Json!["result"]!.AsArray().Select(r => r!["id"]!.GetValue<string>()).ToList();
        Assert.Contains(Run, voting);
        Assert.DoesNotContain("weekly-20300107000000", voting);
        var nextRun = (await api.GetAsync("fn/getChallengesForSubmission")).Json!["result"]!.AsArray().Select(r => r!["id"]!.GetValue<string>());
        Assert.Contains("tomato_tower-20300110000000", nextRun);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Judges_get_least_seen_entries_never_their_own_and_only_served_votes_count_once(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var api = server.Client;
        var players = new List<(Session Player, string Entry)>();
        for (var i = 0; i < 11; i++)
        {
            var player = await api.SignInAnonymouslyAsync();
            players.Add((player, await SubmitAsync(api, player)));
        }
        var judge = await api.SignInAnonymouslyAsync();
        // The judge enters too, so the run holds 12 entries of which 11 may be shown to them. The
        // fetch that follows comes while entry is still open and must be refused.
        var judgesOwn = await SubmitAsync(api, judge);
        (await api.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token)).AssertRefused(HttpStatusCode.Conflict);

        server.Clock.Set(VotingOpen);
        var served = Ids(await api.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token));
        Assert.Equal(10, served.Count);
        Assert.DoesNotContain(judgesOwn, served);
        // An answer holds 10 of the 11 allowed entries, so exactly one is left over; Single fails
        // if that is not so.
        var notServed = players.Select(p => p.Entry).Except(served).Single();

        // Votes on entries never served to this judge, or sent twice, do not count.
        Assert.Equal(0, (await api.PutAsync("fn/sendVotingResult", Votes([(notServed, true), (judgesOwn, true)]), judge.Token)).Json!["counted"]!.GetValue<int>());
        // All 10 votes count as seen, but only the first carries a like.
        Assert.Equal(10, (await api.PutAsync("fn/sendVotingResult", Votes(served.Select((id, i) => (id, i == 0))), judge.Token)).Json!["counted"]!.GetValue<int>());
        // The repeat likes everything, yet counts nothing and changes nothing: served[1] must
        // still have 0 likes below.
        Assert.Equal(0, (await api.PutAsync("fn/sendVotingResult", Votes(served.Select(id => (id, true))), judge.Token)).Json!["counted"]!.GetValue<int>());
        await server.CountsAppliedAsync();
        var liked = (await api.GetAsync($"db/challengeEntries/{Run}/{served[0]}", judge.Token)).Json!;
        Assert.Equal((1, 1), (liked["seen"]!.GetValue<int>(), liked["like"]!.GetValue<int>()));
        Assert.Equal(0, (await api.GetAsync($"db/challengeEntries/{Run}/{served[1]}/like", judge.Token)).Json!.GetValue<int>());

        // The next judge gets the two entries nobody has seen before the others.
        var second = await api.SignInAnonymouslyAsync();
        // Ten entries now have one view and two have none. Least seen first means both of those
        // must be among the 10 of 12 answered, whatever the order among equals.
        var next = Ids(await api.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", second.Token));
        Assert.Equal(10, next.Count);
        Assert.Contains(notServed, next);
        Assert.Contains(judgesOwn, next);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_entry_added_during_voting_is_served_before_those_the_judge_already_got(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var api = server.Client;
        for (var i = 0; i < 10; i++)
            await SubmitAsync(api, await api.SignInAnonymouslyAsync());
        server.Clock.Set(VotingOpen);
        var judge = await api.SignInAnonymouslyAsync();
        // The judge receives the whole run and does not vote, so all ten entries stay at 0 views.
        Assert.Equal(10, Ids(await api.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token)).Distinct().Count());

        // Players enter only while entry is open; during voting the bot plates join as the server writes them.
        const string late = "zz-late-bot-plate";
        // Written through the server's own tree service, since the client route for entries is
        // closed by now.
        await server.Host.Services.GetRequiredService<TreeService>().SetAsync($"challengeEntries/{Run}/{late}",
            JsonNode.Parse("""{"userId":"bot-plate-late","url":"u","seen":0,"like":0}"""));
        var next = Ids(await api.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token));
        // The late plate has 0 views like the others, so it can only lead because entries not yet
        // served to this judge go before those already served.
        Assert.Equal(late, next[0]);
        Assert.Equal(1, (await api.PutAsync("fn/sendVotingResult", Votes([(late, true)]), judge.Token)).Json!["counted"]!.GetValue<int>());
    }

    [PostgresTheory, OnPostgres]
    public async Task Instances_sharing_a_database_see_each_others_votes_when_picking(string engine)
    {
        // Both servers need the same signing key, because the judge signs in on the first and
        // votes on the second with the same token.
        var key = Convert.ToBase64String(new byte[32].Select((_, i) => (byte)(i * 7 + 1)).ToArray());
        var schema = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using var first = await TestServer.StartAsync(engine, s => s.TokenSigningKey = key, schema: schema);
        // Sharing the clock as well means that one Set moves both instances into voting.
        await using var second = await TestServer.StartAsync(engine, s => s.TokenSigningKey = key, clock: first.Clock, schema: schema);
        var entries = new List<string>();
        for (var i = 0; i < 12; i++)
            entries.Add(await SubmitAsync(first.Client, await first.Client.SignInAnonymouslyAsync()));
        first.Clock.Set(VotingOpen);

        // The first instance's board is loaded while nothing is seen; the votes then count on the second.
        var judge = await first.Client.SignInAnonymouslyAsync();
        var served = Ids(await first.Client.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token));
        // The second instance counts votes on servings the first one recorded, which works because
        // servings live in the shared database and not in an instance's memory.
        Assert.Equal(10, (await second.Client.PutAsync("fn/sendVotingResult", Votes(served.Select(id => (id, false))), judge.Token)).Json!["counted"]!.GetValue<int>());

        // The counts reach the first instance's board once the relay tells it; fresh judges ask until then.
        var unseen = entries.Except(served).Order().ToList();
        List<string> next = [];
        // Starts with an empty answer, so it asks at least once, then up to 100 times with 50 ms
        // between. Each try uses a fresh judge, as one served before would have the answer shaped
        // by earlier servings. The two unseen entries tie, so both sides are sorted before
        // comparing.
        for (var attempt = 0; attempt < 100 && !unseen.SequenceEqual(next.Take(2).Order()); attempt++)
        {
            await Task.Delay(50);
            next = Ids(await first.Client.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", (await first.Client.SignInAnonymouslyAsync()).Token));
        }
        Assert.Equal(unseen, next.Take(2).Order());
    }

    /// <summary>
    /// Bodies broken one way each: not JSON, not an object, no challengeId, no entries, an entry
    /// without id, an id with a path separator, a like that is not a boolean. The last is well
    /// formed but names an unknown run, hence 404 and not 400.
    /// </summary>
    public static IEnumerable<object?[]> BadVotingResults =>
    [
        ["not json", HttpStatusCode.BadRequest],
        ["[]", HttpStatusCode.BadRequest],
        ["""{"entries":[]}""", HttpStatusCode.BadRequest],
        [$$"""{"challengeId":"{{Run}}"}""", HttpStatusCode.BadRequest],
        [$$"""{"challengeId":"{{Run}}","entries":[{"like":true}]}""", HttpStatusCode.BadRequest],
        [$$"""{"challengeId":"{{Run}}","entries":[{"id":"a/b","like":true}]}""", HttpStatusCode.BadRequest],
        [$$"""{"challengeId":"{{Run}}","entries":[{"id":"a","like":"yes"}]}""", HttpStatusCode.BadRequest],
        ["""{"challengeId":"no_such_run","entries":[]}""", HttpStatusCode.NotFound],
    ];

    /// <summary>
    /// The attribute puts the engine in front of each row, which is why the rows hold only the body
    /// and the expected status.
    /// </summary>
    [Theory, OnSqlite(nameof(BadVotingResults))]
    public async Task Malformed_voting_results_are_refused(string engine, string body, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(engine);
        server.Clock.Set(VotingOpen);
        // Each body goes out twice, signed in and without a token. The second must give 401
        // whatever is wrong with the body, so who is asking is settled before what was sent.
        var judge = await server.Client.SignInAnonymouslyAsync();
        (await server.Client.PutAsync("fn/sendVotingResult", body, judge.Token)).AssertRefused(expected);
        (await server.Client.PutAsync("fn/sendVotingResult", body, null)).AssertRefused(HttpStatusCode.Unauthorized);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Closing_a_run_moves_judged_entries_to_their_players_and_ranks_the_best(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var api = server.Client;
        var players = new List<(Session Player, string Entry)>();
        for (var i = 0; i < 3; i++)
        {
            var player = await api.SignInAnonymouslyAsync();
            // The position in this list is the player's number k in the likes below, so the order
            // of adding matters.
            players.Add((player, await SubmitAsync(api, player)));
        }
        server.Clock.Set(VotingOpen);
        // Judge k likes player k's plate: player 0 ends 1 like of 3 seen, player 1 two, player 2 three.
        for (var k = 0; k < 3; k++)
        {
            var judge = await api.SignInAnonymouslyAsync();
            var served = Ids(await api.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token));
            // Judge k likes the plates of player k and of those after: judge 0 likes all three,
            // judge 1 players 1 and 2, judge 2 only player 2. That gives 1, 2 and 3 likes, each of
            // 3 views.
            await api.PutAsync("fn/sendVotingResult", Votes(served.Select(id => (id, players.FindIndex(p => p.Entry == id) >= k))), judge.Token);
        }

        server.Clock.Set(RunEnded);
        // There is no wait for the counts before closing, so the closer itself has to take in any
        // still queued. The second pass must change nothing: the checks below still expect a
        // single closed entry.
        await server.RunJobsAsync();
        await server.RunJobsAsync();
        var (best, bestEntry) = players[2];
        var closed = (await api.GetAsync($"db/playerClosedEntry/{best.UserId}?orderBy=timestamp&limitToLast=30", best.Token)).Json!.AsObject();
        var entry = Assert.Single(closed).Value!;
        Assert.Equal(bestEntry, entry["id"]!.GetValue<string>());
        Assert.Equal((3, 3), (entry["seen"]!.GetValue<int>(), entry["like"]!.GetValue<int>()));
        // The closed entry carries the time at which the jobs closed it, one second after the
        // run's scheduled end.
        Assert.Equal(RunEnded.ToUnixTimeMilliseconds(), entry["timestamp"]!.GetValue<long>());
        // Closing moves and does not copy: the player's open link and the run's live entries must
        // both be gone.
        Assert.Equal("null", (await api.GetAsync($"db/playerOpenEntry/{best.UserId}", best.Token)).Text);
        Assert.Equal("null", (await api.GetAsync($"db/challengeEntries/{Run}", best.Token)).Text);

        var ranked = (await api.GetAsync($"db/challengeEntriesBest?orderBy=end&limitToLast=10")).Json![Run]!.AsObject();
        // Here the scheduled end is kept, midnight sharp, and not the time of closing.
        Assert.Equal(new DateTimeOffset(2030, 1, 12, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), ranked["end"]!.GetValue<long>());
        // The members are compared in stored order, which must run from most to fewest likes.
        // Plain values such as the end are filtered out first.
        Assert.Equal([players[2].Entry, players[1].Entry, players[0].Entry],
            ranked.Where(m => m.Value is JsonObject).Select(m => m.Value!["id"]!.GetValue<string>()));
        (await api.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", best.Token)).AssertRefused(HttpStatusCode.Conflict);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task In_local_play_bot_plates_fill_a_run_and_bot_judges_vote_on_the_players_plate(string engine)
    {
        var pictures = Directory.CreateTempSubdirectory("garnish-bots-").FullName;
        await File.WriteAllBytesAsync(Path.Combine(pictures, "bot_green.jpg"), Pictures.Jpeg);
        await File.WriteAllBytesAsync(Path.Combine(pictures, "bot_red.png"), Pictures.Png);
        await File.WriteAllTextAsync(Path.Combine(pictures, "notes.txt"), "not a picture");
        // The bots are configured before the start: 4 plates wanted per run, and 5 judges.
        await using var server = await TestServer.StartAsync(engine, s =>
        {
            s.BotPlateFolder = pictures;
            s.BotJudges = true;
            s.BotPlatesPerRun = 4;
            s.BotJudgeCount = 5;
        });
        var api = server.Client;
        var plates = (await api.GetAsync("storage/botplates")).Json!.AsObject();
        // Plates are keyed by file name without extension, and the text file is left out.
        Assert.Equal(["bot_green", "bot_red"], plates.Select(p => p.Key));
        var download = await api.Http.GetAsync(plates["bot_green"]!.GetValue<string>());
        Assert.Equal(Pictures.Jpeg, await download.Content.ReadAsByteArrayAsync());

        var player = await api.SignInAnonymouslyAsync();
        var entry = await SubmitAsync(api, player);
        server.Clock.Set(VotingOpen);
        await server.RunJobsAsync();
        await server.CountsAppliedAsync();
        var run = (await api.GetAsync($"db/challengeEntries/{Run}", player.Token)).Json!.AsObject();
        // The 4 include the player's own entry, so the bots add only 3.
        Assert.Equal(4, run.Count);
        // The catalog names bot_green for this challenge, so its bot plates use that picture.
        Assert.All(run.Where(e => e.Key != entry), e => Assert.Equal(plates["bot_green"]!.GetValue<string>(), e.Value!["url"]!.GetValue<string>()));
        // Each of the 5 bot judges has seen the player's plate exactly once.
        Assert.Equal(5, run[entry]!["seen"]!.GetValue<int>());

        // A second pass within the same voting window must not let the same bots vote again, so
        // the count stays at 5 and not 10.
        await server.RunJobsAsync();
        await server.CountsAppliedAsync();
        Assert.Equal(5, (await api.GetAsync($"db/challengeEntries/{Run}/{entry}/seen", player.Token)).Json!.GetValue<int>());
        server.Clock.Set(RunEnded);
        await server.RunJobsAsync();
        var closed = (await api.GetAsync($"db/playerClosedEntry/{player.UserId}/{entry}", player.Token)).Json!;
        Assert.Equal(5, closed["seen"]!.GetValue<int>());
        Directory.Delete(pictures, true);
    }

    /// <summary>
    /// Views, likes and expected stars. The rows agree with 3 + 2 × likes / views: 3 of 4 gives
    /// 4.5, and 1 of 3 gives 3.67 after rounding to two decimals. Without views the result is 3,
    /// and more likes than views, as in 5 of 2, stays at 5.
    /// </summary>
    public static IEnumerable<object?[]> Ratings =>
    [
        [4L, 3L, 4.5f],
        [3L, 1L, 3.67f],
        [0L, 0L, 3f],
        [7L, 7L, 5f],
        [2L, 5L, 5f],
    ];

    /// <summary>
    /// Compares floats exactly, so the rule has to return values already rounded.
    /// </summary>
    [Theory, MemberData(nameof(Ratings))]
    public void Rating_rule_turns_views_and_likes_into_stars(long seen, long like, float stars)
        => Assert.Equal(stars, Garnish.Server.Functions.RatingRule.Rate(seen, like));
}
