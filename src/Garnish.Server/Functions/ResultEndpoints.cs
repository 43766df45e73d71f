/*
 * Maps two HTTP routes onto ResultClaims and PlayerSummaries, taking the services from the
 * container once, when Map runs at startup. Each handler asks RequireUser for the caller first,
 * then reads its input, awaits the service and sends the resulting JSON node as text.
 */
using System.Text.Json.Nodes;
using Garnish.Server.Auth;
using Garnish.Server.Http;
using Garnish.Server.Settings;

namespace Garnish.Server.Functions;

/// <summary>The server functions of judged results: collecting one's own result once, and a chef's public summary.</summary>
internal static class ResultEndpoints
{
    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var tokens = app.Services.GetRequiredService<TokenService>();
        var claims = app.Services.GetRequiredService<ResultClaims>();
        var summaries = app.Services.GetRequiredService<PlayerSummaries>();

        app.MapPost("/fn/claimResult", async (HttpRequest request) =>
        {
            // The player comes from the request's token, not from the body, so a caller can claim
            // only their own result.
            var userId = request.RequireUser(tokens);
            var body = await RequestBody.ReadObjectAsync(request, settings.MaxRequestBodyBytes);
            return Json(await claims.ClaimAsync(userId, RequestBody.RequiredString(body, "entryId")));
        });

        app.MapGet("/fn/getPlayerSummary", async (HttpRequest request) =>
        {
            // The returned id is dropped on purpose: the summary is that of the player named in
            // the query.
            request.RequireUser(tokens);
            var userId = request.Query["userId"].ToString();
            if (userId.Length == 0)
                throw ApiException.BadRequest("userId is required");
            return Json(await summaries.ReadAsync(userId));
        });
    }

    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json");
}
