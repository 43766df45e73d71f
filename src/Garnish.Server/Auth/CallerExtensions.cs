using Garnish.Server.Http;

namespace Garnish.Server.Auth;

/// <summary>Finds the signed-in user of a request from "Authorization: Bearer". Only listener streams, which
/// some clients open without headers, also take the "auth" query parameter: anywhere else a token in the
/// URL would end up in logs and histories.</summary>
internal static class CallerExtensions
{
    public static string? TokenOf(this HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
    }

    public static string? StreamTokenOf(this HttpRequest request)
        => request.TokenOf() ?? (request.Query["auth"].ToString() is { Length: > 0 } query ? query : null);

    public static string RequireUser(this HttpRequest request, TokenService tokens)
        => request.TokenOf() is { } token
            ? tokens.Validate(token, TokenService.Access).UserId
            : throw ApiException.Unauthorized("sign-in required");

    /// <summary>The caller's user, or null for an anonymous-less request; a bad token is still refused.</summary>
    public static string? OptionalUser(this HttpRequest request, TokenService tokens)
        => request.TokenOf() is { } token ? tokens.Validate(token, TokenService.Access).UserId : null;
}
