/*
 * Registers the HTTP routes for schedules, voting, time, versions and configuration. Map takes the
 * services from the container once, and the handlers capture them and share them across requests.
 * The voting routes settle who the user is and whether they may vote before calling VotingService,
 * while the schedule routes filter records read from the tree.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Auth;
using Garnish.Server.Http;
using Garnish.Server.Moderation;
using Garnish.Server.Settings;
using Garnish.Server.Tree;

namespace Garnish.Server.Functions;

/// <summary>The server functions under "/fn/" and the remote configuration at "/config".</summary>
internal static class FunctionEndpoints
{
    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var tokens = app.Services.GetRequiredService<TokenService>();
        var tree = app.Services.GetRequiredService<TreeService>();
        var voting = app.Services.GetRequiredService<VotingService>();
        var clock = app.Services.GetRequiredService<TimeProvider>();
        var limits = app.Services.GetRequiredService<RequestLimits>();
        var moderation = app.Services.GetRequiredService<ModerationService>();

        // The clock is read once per request, so every schedule is tested against the same
        // instant. Runs with equal starts are ordered by id, which keeps the answer's order
        // steady.
        async Task<IResult> Schedules(Func<ScheduleRecord, DateTimeOffset, bool> open)
        {
            var now = clock.GetUtcNow();
            var runs = ScheduleRecord.AllFrom(await tree.ReadAsync("challengeSched"))
                .Where(r => open(r, now))
                .OrderBy(r => r.Start).ThenBy(r => r.Id, StringComparer.Ordinal)
                .Select(r => (JsonNode)r.ToJson());
            return Json(new JsonObject { ["result"] = new JsonArray([.. runs]) });
        }

        // The weekly menu's own record announces the menu to the challenge list while it is open for entry.
        app.MapGet("/fn/getChallengesForSubmission", () => Schedules((run, now) => run.OpenForEntry(now)));
        // The weekly menu is left out here even while its record is open for voting.
        app.MapGet("/fn/getChallengesForVoting", () => Schedules((run, now) => !run.IsWeeklyMenu && run.OpenForVoting(now)));

        app.MapGet("/fn/getEntriesForVoting", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            await moderation.RequireMayVoteAsync(userId);
            // A missing parameter reads as an empty string, so absent and empty ids get the same
            // bad request answer.
            var runId = request.Query["challengeId"].ToString();
            if (runId.Length == 0)
                throw ApiException.BadRequest("challengeId is required");
            return Json(await voting.GetEntriesForVotingAsync(userId, runId));
        });

        app.MapMethods("/fn/sendVotingResult", ["PUT", "POST"], async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            // The limit is keyed by user id, so it follows RequireUser; it comes before the
            // moderation check and before the body is read.
            limits.Vote(userId);
            await moderation.RequireMayVoteAsync(userId);
            var counted = await voting.SendVotingResultAsync(userId, await RequestBody.ReadJsonAsync(request, settings.MaxRequestBodyBytes));
            return Results.Ok(new { counted });
        });

        // The Z in the format is copied as a plain letter, not computed, so the value must already
        // be UTC. Seven milliseconds past 12:05:09 ends in "T12:05:09.007Z".
        app.MapGet("/fn/getTime", () => Results.Text(
            clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture), "text/plain"));

        app.MapGet("/fn/getValidVersions", () => Results.Ok(settings.ValidVersions));

        app.MapGet("/config", () => Results.Ok(settings.RemoteConfig));
    }

    /// <summary>
    /// Sends the node's own text, so member names go out exactly as built.
    /// </summary>
    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json");
}
