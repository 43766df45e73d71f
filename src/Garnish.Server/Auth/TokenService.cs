/*
 * Issues and checks tokens that carry their own user, kind and expiry, so validation needs only
 * the key and the clock, not a lookup. Sign and Validate must agree on the order of the dotted
 * parts, because the MAC covers the first four as text. A change of key invalidates the tokens
 * already handed out.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Garnish.Server.Http;
using Garnish.Server.Settings;

namespace Garnish.Server.Auth;

/// <summary>Signed, expiring tokens: "v1.{user}.{kind}.{expiry seconds}.{HMAC-SHA256}". An access token
/// opens requests; a refresh token, longer lived, only buys a new pair.</summary>
internal sealed class TokenService(byte[] key, ServerSettings settings, TimeProvider clock)
{
    public const string Access = "a";
    public const string Refresh = "r";

    public SessionTokens Issue(string userId)
    {
        var now = clock.GetUtcNow();
        var accessExpiry = now.AddMinutes(settings.TokenLifetimeMinutes);
        // The reported lifetime is the access token's alone, in seconds: 60 minutes gives 3600.
        return new SessionTokens(userId,
            Sign(userId, Access, accessExpiry),
            Sign(userId, Refresh, now.AddDays(settings.RefreshTokenLifetimeDays)),
            (long)(accessExpiry - now).TotalSeconds);
    }

    /// <summary>The user and expiry of a valid token of <paramref name="kind"/>; refuses anything else with 401.</summary>
    public (string UserId, DateTimeOffset Expiry) Validate(string token, string kind)
    {
        // A user id containing a dot would give more than five parts and be refused, so ids must
        // be free of dots.
        var parts = token.Split('.');
        if (parts.Length != 5 || parts[0] != "v1" || parts[2] != kind
            || !long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var expirySeconds))
            throw ApiException.Unauthorized("malformed token");
        var expected = Mac(string.Join('.', parts[..4]));
        byte[] given;
        try
        {
            given = Base64UrlDecode(parts[4]);
        }
        catch (FormatException)
        {
            throw ApiException.Unauthorized("malformed token");
        }
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
            throw ApiException.Unauthorized("token signature does not match");
        // Reached only once the signature matches, so the number is one that was signed with this
        // key.
        var expiry = DateTimeOffset.FromUnixTimeSeconds(expirySeconds);
        // A token whose expiry equals the current time already counts as expired.
        if (expiry <= clock.GetUtcNow())
            throw ApiException.Unauthorized("token expired");
        return (parts[1], expiry);
    }

    /// <summary>A key of its own for another use of signatures, derived from the token key.</summary>
    public byte[] DeriveKey(string purpose) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(purpose));

    private string Sign(string userId, string kind, DateTimeOffset expiry)
    {
        var body = $"v1.{userId}.{kind}.{expiry.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)}";
        return body + "." + Convert.ToBase64String(Mac(body)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    private byte[] Mac(string body) => HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));

    private static byte[] Base64UrlDecode(string text)
    {
        // Restores the padding Sign trimmed: a 32-byte MAC encodes to 43 characters, 43 % 4 is 3,
        // so one '=' is added. The outer % 4 adds none when the length already divides by four.
        var padded = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(padded.PadRight(padded.Length + (4 - padded.Length % 4) % 4, '='));
    }
}
