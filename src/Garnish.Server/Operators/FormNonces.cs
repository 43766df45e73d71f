using System.Security.Cryptography;
using Garnish.Server.Data;

namespace Garnish.Server.Operators;

/// <summary>Every console form carries a nonce of its own, and a form counts once: sent again (replayed,
/// or a second click) it finds its nonce claimed and is refused with nothing changed. The antiforgery
/// token proves a form came from the console; the nonce, that it was not sent before.</summary>
internal sealed class FormNonces(SqlStore store, TimeProvider clock)
{
    public const string FieldName = "formNonce";

    /// <summary>How long a claimed nonce is kept: longer than any console session lives.</summary>
    public static readonly TimeSpan Kept = TimeSpan.FromDays(2);

    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static bool IsWellFormed(string nonce) => nonce.Length == 32 && nonce.All(char.IsAsciiHexDigitLower);

    /// <summary>Claims <paramref name="nonce"/>; false when it was claimed before.</summary>
    public async Task<bool> ClaimAsync(string nonce)
        => await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
            "INSERT INTO console_form_nonces (nonce, claimed_ms) VALUES (@n, @ms) ON CONFLICT (nonce) DO NOTHING",
            ("@n", nonce), ("@ms", clock.GetUtcNow().ToUnixTimeMilliseconds()))) == 1;
}
