using Garnish.Server.Http;

namespace Garnish.Server.Auth;

/// <summary>Finds the signed-in user of a request from "Authorization: Bearer" or, for streams that cannot
/// set headers, the "auth" query parameter.</summary>
internal static class CallerExtensions
{
    public static string? TokenOf(this HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.Ordinal))
            return header["Bearer ".Length..].Trim();
        var query = request.Query["auth"].ToString();
        return query.Length > 0 ? query : null;
    }

    public static string RequireUser(this HttpRequest request, TokenService tokens)
        => request.TokenOf() is { } token
            ? tokens.Validate(token, TokenService.Access).UserId
            : throw ApiException.Unauthorized("sign-in required");

    /// <summary>The caller's user, or null for an anonymous-less request; a bad token is still refused.</summary>
    public static string? OptionalUser(this HttpRequest request, TokenService tokens)
        => request.TokenOf() is { } token ? tokens.Validate(token, TokenService.Access).UserId : null;
}
