/*
 * Plays whole challenge runs on a test server with a settable clock, then reads the results
 * through getPastChallenges and getLeaderboard. The order matters: players enter, the clock moves
 * to VotingOpen, judges vote, the clock moves to RunEnded, and RunJobsAsync lets the server's jobs
 * close the runs. The expected ratings fit 3 + 2 × likes / votes, so no likes give 3 and all likes
 * give 5. ClosedRunAsync prepares one such run with a known ranking for two of the tests; the
 * leaderboard test builds its own pair of runs.
 */
using System.Net;
using System.Text.Json.Nodes;
using Garnish.Server.Moderation;
using Garnish.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests.Standings;

/// <summary>Past challenges and leaderboards, read from the closed runs, and how hiding an entry changes them.</summary>
public sealed class StandingsTests
{
    private const string SushiRun = "sushi_rush-20300107000000";

    // Five players in the tomato run; five judges each like the plates of the players whose index is below
    // likesOf: player 0 gets 5 likes of 5 (rating 5), player 1 four (4.6), ... player 4 one (3.4).
    private static async Task<List<(Session Session, string Name, string Entry)>> ClosedRunAsync(ConsoleWorld world, string run = ConsoleWorld.Run)
    {
        var players = await world.EnterManyAsync(5, run);
        world.Server.Clock.Set(ConsoleWorld.VotingOpen);
        for (var judge = 0; judge < 5; judge++)
        {
            // The lambda below captures this copy, since a for loop's variable is shared by all
            // its rounds.
            var j = judge;
            // Judge 0 likes players 0 to 4 and judge 4 likes player 0 alone. Player 3 is liked by
            // judges 0 and 1, so two likes of five give 3 + 2 × 2/5 = 3.8.
            await world.JudgeAsync(1, id => players.FindIndex(p => p.Entry == id) <= 4 - j, run);
        }
        // The clock has to pass the run's end before the jobs run, or they would find nothing to
        // close.
        world.Server.Clock.Set(ConsoleWorld.RunEnded);
        await world.Server.RunJobsAsync();
        // The list is in entry order, which is also the ranking from best to worst; the tests rely
        // on that.
        return players;
    }

    /// <summary>
    /// The reply depends on the player whose token is sent, as it holds that player's own result; a
    /// query is passed with its leading question mark.
    /// </summary>
    private static async Task<JsonArray> PastAsync(ConsoleWorld world, Session player, string query = "")
        => (await world.Api.GetAsync("fn/getPastChallenges" + query, player.Token)).Json!["result"]!.AsArray();

    /// <summary>
    /// Keeps the order of the plates, so a comparison with these ids also checks the ranking.
    /// </summary>
    private static List<string> Ids(JsonNode? plates) => [.. plates!.AsArray().Select(p => p!["id"]!.GetValue<string>())];

    [Theory, OnSqlite, OnPostgres]
    public async Task A_closed_run_shows_its_best_plates_and_each_players_own_place(string engine)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        var players = await ClosedRunAsync(world);

        // Player 3 is fourth, just outside the top three, so the own result can't simply be one of
        // the plates shown there.
        var past = await PastAsync(world, players[3].Session);
        var run = past.Single(r => r!["id"]!.GetValue<string>() == ConsoleWorld.Run)!;
        Assert.Equal("tomato_tower", run["challengeId"]!.GetValue<string>());
        Assert.Equal(5, run["entries"]!.GetValue<long>());
        Assert.Equal("2030-01-12T00:00:00Z", run["end"]!.GetValue<string>());
        Assert.Equal([players[0].Entry, players[1].Entry, players[2].Entry], Ids(run["top"]));
        Assert.Equal([5.0, 4.6, 4.2], run["top"]!.AsArray().Select(p => p!["rating"]!.GetValue<double>()));
        Assert.Equal(players[0].Name, run["top"]![0]!["userName"]!.GetValue<string>());
        var own = run["own"]!;
        Assert.Equal((players[3].Entry, 4L, 3.8), (own["id"]!.GetValue<string>(), own["place"]!.GetValue<long>(), own["rating"]!.GetValue<double>()));
        // A newcomer sees the plates and no result of their own; runs nobody entered are not past challenges.
        var newcomer = await world.Api.SignInAnonymouslyAsync();
        var seen = await PastAsync(world, newcomer);
        // Single also proves that this is the one past run: nobody entered the sushi run in this
        // test.
        Assert.Null(Assert.Single(seen)!["own"]);
        Assert.DoesNotContain(seen, r => r!["id"]!.GetValue<string>() == SushiRun);
        Assert.Single(await PastAsync(world, newcomer, "?limit=1"));
        // The limit is in Unix milliseconds, a day before the clock, which still stands at
        // RunEnded; the run is too recent to be listed.
        Assert.DoesNotContain(await PastAsync(world, newcomer, "?before=" + world.Server.Clock.GetUtcNow().AddDays(-1).ToUnixTimeMilliseconds()),
            r => r!["id"]!.GetValue<string>() == ConsoleWorld.Run);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Hiding_a_closed_runs_best_plate_moves_the_others_up_everywhere_until_it_is_shown_again(string engine)
    {
        // Each player has one plate here, so a minimum of one lets all five onto the leaderboard.
        await using var world = await ConsoleWorld.StartAsync(engine, s => s.LeaderboardMinPlates = 1);
        var players = await ClosedRunAsync(world);
        var moderation = world.Server.Host.Services.GetRequiredService<ModerationService>();
        // Members that aren't objects are skipped; the rest are taken in the order of the reply,
        // which is checked as the ranking.
        async Task<List<string>> BestAsync() => [.. (await world.Api.GetAsync($"db/challengeEntriesBest/{ConsoleWorld.Run}")).Json!.AsObject()
            .Where(m => m.Value is JsonObject).Select(m => m.Value!["id"]!.GetValue<string>())];
        async Task<List<string>> LeadersAsync()
        {
            // The jobs run before each reading, so the board has had its chance to take in the
            // latest hiding or showing. BestAsync and PastAsync are read without that step.
            await world.Server.RunJobsAsync();
            var board = (await world.Api.GetAsync("fn/getLeaderboard?period=week", players[4].Session.Token)).Json!;
            return [.. board["chefs"]!.AsArray().Select(c => c!["userId"]!.GetValue<string>())];
        }
        // The starting point: both lists hold all five in ranking order, so the later differences
        // come from the hiding.
        Assert.Equal(players.Select(p => p.Entry), await BestAsync());
        Assert.Equal(players.Select(p => p.Session.UserId), await LeadersAsync());

        await moderation.HideAsync(ConsoleWorld.Run, players[0].Entry, "not a plate", ConsoleWorld.Operator, "test");
        Assert.Equal(players.Skip(1).Select(p => p.Entry), await BestAsync());
        var run = (await PastAsync(world, players[2].Session)).Single(r => r!["id"]!.GetValue<string>() == ConsoleWorld.Run)!;
        // Player 3 moves up from fourth to fill the third place, and player 2, the caller, goes
        // from third to second.
        Assert.Equal([players[1].Entry, players[2].Entry, players[3].Entry], Ids(run["top"]));
        Assert.Equal(2, run["own"]!["place"]!.GetValue<long>());
        var hiddenOwn = (await PastAsync(world, players[0].Session)).Single(r => r!["id"]!.GetValue<string>() == ConsoleWorld.Run)!["own"]!;
        // The owner of the hidden plate still gets an own result, with place 0 instead of a rank.
        Assert.Equal(0, hiddenOwn["place"]!.GetValue<long>());
        Assert.Equal(players.Skip(1).Select(p => p.Session.UserId), await LeadersAsync());

        await moderation.ShowAsync(players[0].Entry, "", ConsoleWorld.Operator, "test");
        // Showing the plate brings back the first ranking in full, with no new vote.
        Assert.Equal(players.Select(p => p.Entry), await BestAsync());
        Assert.Equal(players.Select(p => p.Session.UserId), await LeadersAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_leaderboard_lists_chefs_with_enough_rated_plates_by_average_with_the_callers_own_place(string engine)
    {
        await using var world = await ConsoleWorld.StartAsync(engine, s => s.LeaderboardMinPlates = 2);
        // Both runs close together: the tomato players 0-2 also enter the sushi run, where player 2 does best.
        var tomato = await world.EnterManyAsync(4);
        // Player 3 is left out of the second run and so stays at one plate, below the minimum of
        // two.
        foreach (var (session, name, _) in tomato.Take(3))
            await world.EnterAsync(session, name, SushiRun, "sushi_rush");
        world.Server.Clock.Set(ConsoleWorld.VotingOpen);
        // Four judges; in tomato player 0 gets every like, player 1 half, the others none; in sushi player 2 every like.
        for (var judge = 0; judge < 4; judge++)
        {
            var j = judge;
            // Player 1 is liked by judges 0 and 2, two of four, which gives 3 + 2 × 2/4 = 4.
            // Player 0 gets 5, and players 2 and 3 get 3.
            await world.JudgeAsync(1, id => id == tomato[0].Entry || (id == tomato[1].Entry && j % 2 == 0));
            await world.JudgeAsync(1, _ => false, SushiRun);
        }
        // A fifth judge likes all three sushi plates after four liked none, so each has one like
        // of five: 3 + 2 × 1/5 = 3.4. The order on the board is thus decided by the tomato run.
        await world.JudgeAsync(1, id => true, SushiRun);
        world.Server.Clock.Set(ConsoleWorld.RunEnded);
        await world.Server.RunJobsAsync();
        await world.Server.RunJobsAsync();

        var board = (await world.Api.GetAsync("fn/getLeaderboard?period=week", tomato[1].Session.Token)).Json!;
        var chefs = board["chefs"]!.AsArray();
        // Player 0: 5 and 3.4 → 4.2; player 1: 4 and 3.4 → 3.7; player 2: 3 and 3.4 → 3.2; player 3 has one rated plate.
        Assert.Equal([tomato[0].Name, tomato[1].Name, tomato[2].Name], chefs.Select(c => c!["userName"]!.GetValue<string>()));
        Assert.Equal([4.2, 3.7, 3.2], chefs.Select(c => c!["average"]!.GetValue<double>()));
        Assert.Equal([1L, 2L, 3L], chefs.Select(c => c!["place"]!.GetValue<long>()));
        Assert.All(chefs, c => Assert.Equal(2, c!["plates"]!.GetValue<long>()));
        // The caller is player 1, whose average of 3.7 is second.
        Assert.Equal(2, board["own"]!["place"]!.GetValue<long>());
        Assert.Equal(2, board["minPlates"]!.GetValue<int>());
        var unlisted = (await world.Api.GetAsync("fn/getLeaderboard?period=week", tomato[3].Session.Token)).Json!;
        // A player below the minimum gets no own place, but ownPlates still tells how many rated
        // plates they have.
        Assert.Null(unlisted["own"]);
        Assert.Equal(1, unlisted["ownPlates"]!.GetValue<long>());
        Assert.Equal(3, (await world.Api.GetAsync("fn/getLeaderboard?period=all", tomato[3].Session.Token)).Json!["chefs"]!.AsArray().Count);

        // Thirty days on the runs have left the week's board, not the month's.
        world.Server.Clock.Set(ConsoleWorld.RunEnded.AddDays(8));
        // The clock now stands eight days after RunEnded: too long for the week's board, still
        // within the month's. The jobs run again so that the boards follow the clock.
        await world.Server.RunJobsAsync();
        Assert.Empty((await world.Api.GetAsync("fn/getLeaderboard?period=week", tomato[0].Session.Token)).Json!["chefs"]!.AsArray());
        Assert.Equal(3, (await world.Api.GetAsync("fn/getLeaderboard?period=month", tomato[0].Session.Token)).Json!["chefs"]!.AsArray().Count);
    }

    public static IEnumerable<object?[]> BadRequests =>
    [
        ["fn/getLeaderboard?period=decade", HttpStatusCode.BadRequest],
        ["fn/getPastChallenges?limit=0", HttpStatusCode.BadRequest],
        ["fn/getPastChallenges?limit=21", HttpStatusCode.BadRequest],
        ["fn/getPastChallenges?limit=ten", HttpStatusCode.BadRequest],
        ["fn/getPastChallenges?before=yesterday", HttpStatusCode.BadRequest],
    ];

    /// <summary>
    /// The attributes put the engine in front of each row of BadRequests, which makes up the three
    /// parameters.
    /// </summary>
    [Theory, OnSqlite(nameof(BadRequests)), OnPostgres(nameof(BadRequests))]
    public async Task Unknown_periods_and_malformed_limits_are_refused_and_a_caller_must_be_signed_in(string engine, string path, HttpStatusCode expected)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        // The first request is signed in, so its refusal is due to the query. The second drops
        // both query and token, so its 401 can't come from a bad value.
        var player = await world.Api.SignInAnonymouslyAsync();
        (await world.Api.GetAsync(path, player.Token)).AssertRefused(expected);
        (await world.Api.GetAsync(path.Split('?')[0])).AssertRefused(HttpStatusCode.Unauthorized);
    }
}
