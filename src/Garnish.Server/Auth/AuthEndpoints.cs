/*
 * Maps the sign-in routes and turns account operations into token pairs. A client gets a fresh
 * user from the anonymous route, or trades a name and password for a code. That code is then
 * either linked to the caller's current user or exchanged for that account's tokens. The handlers
 * capture the services resolved once when Map runs, and refusals leave them as exceptions rather
 * than results.
 */
using Garnish.Server.Http;
using Garnish.Server.Settings;

namespace Garnish.Server.Auth;

/// <summary>The sign-in routes under "/auth".</summary>
internal static class AuthEndpoints
{
    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var tokens = app.Services.GetRequiredService<TokenService>();
        var accounts = app.Services.GetRequiredService<AccountService>();
        var limits = app.Services.GetRequiredService<RequestLimits>();
        var limit = settings.MaxRequestBodyBytes;

        app.MapPost("/auth/anonymous", async (HttpRequest request) =>
        {
            limits.SignUp(request);
            return Results.Ok(tokens.Issue(await accounts.CreateUserAsync()));
        });

        app.MapPost("/auth/refresh", async (HttpRequest request) =>
        {
            var body = await RequestBody.ReadObjectAsync(request, limit);
            // Asking for the refresh kind makes an access token fail here with 401, even though
            // its signature is good.
            var (userId, _) = tokens.Validate(RequestBody.RequiredString(body, "refreshToken"), TokenService.Refresh);
            // A signature only proves the token was issued, so the user is looked up again before
            // a new pair is signed.
            return await accounts.UserExistsAsync(userId)
                ? Results.Ok(tokens.Issue(userId))
                : throw ApiException.Unauthorized("unknown user");
        });

        app.MapPost("/auth/accounts", async (HttpRequest request) =>
        {
            limits.SignIn(request);
            var body = await RequestBody.ReadObjectAsync(request, limit);
            var name = RequestBody.RequiredString(body, "name");
            await accounts.CreateAccountAsync(name, RequestBody.RequiredString(body, "password"));
            return Results.Json(new { name }, statusCode: StatusCodes.Status201Created);
        });

        app.MapPost("/auth/accounts/code", async (HttpRequest request) =>
        {
            limits.SignIn(request);
            var body = await RequestBody.ReadObjectAsync(request, limit);
            var name = RequestBody.RequiredString(body, "name");
            // This limit needs the name, so it has to follow the body read, yet it stays ahead of
            // the password check.
            limits.SignInTo(name);
            var code = await accounts.IssueCodeAsync(name, RequestBody.RequiredString(body, "password"));
            return Results.Ok(new { code });
        });

        app.MapPost("/auth/link", async (HttpRequest request) =>
        {
            // The user comes from the access token and not from the body, so callers can link only
            // the user they are signed in as.
            var userId = request.RequireUser(tokens);
            limits.SignIn(request);
            var body = await RequestBody.ReadObjectAsync(request, limit);
            await accounts.LinkAsync(RequestBody.RequiredString(body, "code"), userId);
            return Results.Ok(new { userId });
        });

        app.MapPost("/auth/signin", async (HttpRequest request) =>
        {
            limits.SignIn(request);
            var body = await RequestBody.ReadObjectAsync(request, limit);
            return Results.Ok(tokens.Issue(await accounts.SignInAsync(RequestBody.RequiredString(body, "code"))));
        });
    }
}
