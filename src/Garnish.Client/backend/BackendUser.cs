namespace Garnish.Client.Backend;

/// <summary>A signed-in backend user: the id and the tokens that open the server to it.</summary>
public sealed record BackendUser(string UserId, string Token, string RefreshToken, DateTime ExpiresUtc);
