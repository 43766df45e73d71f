namespace Garnish.Server.Auth;

/// <summary>What a sign-in answers; the property names are the wire keys.</summary>
internal sealed record SessionTokens(string userId, string token, string refreshToken, long expiresIn);
