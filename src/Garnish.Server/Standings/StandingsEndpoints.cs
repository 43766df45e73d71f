/*
 * Maps two GET routes that turn query text into typed arguments for PastChallenges and
 * Leaderboards. The services are resolved once in Map and captured by both handlers. Each handler
 * settles the caller's identity first, then checks the query, then sends the service's JSON object
 * as text; a bad query value ends in an ApiException before the database is read.
 */
using System.Globalization;
using Garnish.Server.Auth;
using Garnish.Server.Http;

namespace Garnish.Server.Standings;

/// <summary>The server functions of past challenges and leaderboards, under "/fn/" beside the others.</summary>
internal static class StandingsEndpoints
{
    public static void Map(WebApplication app)
    {
        var tokens = app.Services.GetRequiredService<TokenService>();
        var past = app.Services.GetRequiredService<PastChallenges>();
        var leaderboards = app.Services.GetRequiredService<Leaderboards>();
        var clock = app.Services.GetRequiredService<TimeProvider>();

        app.MapGet("/fn/getPastChallenges", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            var runs = PastChallenges.Runs(request.Query["limit"].ToString());
            // NumberStyles.None admits digits only, so a sign or a space is refused. Without a
            // value the list starts at the newest run.
            var beforeText = request.Query["before"].ToString();
            long? before = beforeText.Length == 0 ? null
                : long.TryParse(beforeText, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) ? ms
                : throw ApiException.BadRequest("before must be a time in milliseconds");
            return Results.Text((await past.GetAsync(userId, runs, before)).ToJsonString(), "application/json");
        });

        app.MapGet("/fn/getLeaderboard", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            var name = request.Query["period"].ToString();
            // Only an empty name falls back to the week; an unknown one is refused by Period.
            var period = leaderboards.Period(name.Length == 0 ? "week" : name);
            return Results.Text((await leaderboards.GetAsync(period, userId, clock.GetUtcNow())).ToJsonString(), "application/json");
        });
    }
}
