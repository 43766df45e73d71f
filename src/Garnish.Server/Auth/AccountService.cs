/*
 * Keeps users, accounts and one-time codes in three tables. An account starts without a user;
 * IssueCodeAsync checks its password and returns a code, which the caller then gives to LinkAsync,
 * to attach the account to an existing user, or to SignInAsync, to get the account's user. Both
 * spend the code through ConsumeCodeAsync inside their own write transaction, so reading the owner
 * and setting it belong to one unit. Times are Unix milliseconds from the injected clock.
 */
using System.Security.Cryptography;
using System.Text;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Settings;

namespace Garnish.Server.Auth;

/// <summary>Users and account credentials. Signing in with a credential yields a one-time code; the code
/// either links the credential to the current user or signs in as the credential's user.</summary>
internal sealed class AccountService(SqlStore store, ServerSettings settings, TimeProvider clock)
{
    /// <summary>
    /// Made once per process and never stored; it only feeds the hash computed for unknown names,
    /// so a new value after a restart affects no account.
    /// </summary>
    private static readonly byte[] DecoySalt = RandomNumberGenerator.GetBytes(PasswordHasher.SaltBytes);

    public async Task<string> CreateUserAsync()
    {
        var userId = NewUserId();
        await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "INSERT INTO users (uid, created_ms) VALUES (@u, @ms)",
            ("@u", userId), ("@ms", clock.GetUtcNow().ToUnixTimeMilliseconds())));
        return userId;
    }

    public async Task CreateAccountAsync(string name, string password)
    {
        ValidateName(name);
        if (password.Length is < 8 or > 256)
            throw ApiException.BadRequest("a password has 8 to 256 characters");
        // The setting can raise the work but not take it below 100,000 iterations. The number used
        // is stored with the account, so a later change of the setting leaves existing passwords
        // verifiable.
        var iterations = Math.Max(100_000, settings.PasswordIterations);
        var (salt, hash) = PasswordHasher.Hash(password, iterations);
        var created = await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
            "INSERT INTO accounts (name, salt, hash, iterations, uid) VALUES (@n, @s, @h, @i, NULL) ON CONFLICT (name) DO NOTHING",
            ("@n", name), ("@s", salt), ("@h", hash), ("@i", iterations)));
        // The insert skips an existing name instead of failing, so zero rows means the name is
        // taken. Leaving this to the database avoids a separate check that two simultaneous
        // requests could both pass.
        if (created == 0)
            throw ApiException.Conflict("an account with this name exists");
    }

    /// <summary>Checks name and password and hands out a one-time code for that account.</summary>
    public async Task<string> IssueCodeAsync(string name, string password)
    {
        var account = await store.ReadAsync(c => Sql.ListAsync(c, null, "SELECT salt, hash, iterations FROM accounts WHERE name = @n",
            r => ((byte[])r[0], (byte[])r[1], r.GetInt32(2)), ("@n", name)));
        if (account.Count == 0)
        {
            // Same work as a real check, so a missing name cannot be told from a wrong password by timing.
            PasswordHasher.Verify(password, DecoySalt, new byte[PasswordHasher.HashBytes], Math.Max(100_000, settings.PasswordIterations));
            throw ApiException.Unauthorized("wrong name or password");
        }
        var (salt, hash, iterations) = account[0];
        if (!PasswordHasher.Verify(password, salt, hash, iterations))
            throw ApiException.Unauthorized("wrong name or password");

        // 32 random bytes become 43 URL-safe characters. Only the hash goes into the table, so the
        // returned string is the sole copy of the code and cannot be looked up again.
        var code = Base64Url(RandomNumberGenerator.GetBytes(32));
        var expires = clock.GetUtcNow().AddMinutes(settings.SignInCodeLifetimeMinutes).ToUnixTimeMilliseconds();
        await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "INSERT INTO signin_codes (code_hash, account, expires_ms) VALUES (@h, @a, @e)",
            ("@h", HashCode(code)), ("@a", name), ("@e", expires)));
        return code;
    }

    /// <summary>Links the code's account to <paramref name="userId"/>; refuses when the account belongs to another user.</summary>
    public async Task LinkAsync(string code, string userId)
    {
        // The code is spent even when the link is refused, so the refusal is raised after the commit.
        var refusal = await store.WriteAsync(async (c, t) =>
        {
            var (account, owner) = await ConsumeCodeAsync(c, t, code);
            // Linking again to the same user counts as success and changes nothing; null stands
            // for "no refusal".
            if (owner == userId)
                return null;
            if (owner is not null)
                return "this credential is already linked to another user";
            // The account is free at this point, but the user may already hold another one. This
            // keeps a user to one account, as the check above keeps an account to one user.
            if (await Sql.ScalarAsync(c, t, "SELECT name FROM accounts WHERE uid = @u", ("@u", userId)) is not null)
                return "this user is already linked to another credential";
            await Sql.ExecuteAsync(c, t, "UPDATE accounts SET uid = @u WHERE name = @n", ("@u", userId), ("@n", account));
            return (string?)null;
        });
        if (refusal is not null)
            throw ApiException.Conflict(refusal);
    }

    /// <summary>The user of the code's account; an account not linked yet gets a new user.</summary>
    public Task<string> SignInAsync(string code) => store.WriteAsync(async (c, t) =>
    {
        var (account, owner) = await ConsumeCodeAsync(c, t, code);
        if (owner is not null)
            return owner;
        // The user is inserted here rather than through CreateUserAsync, which opens a write of
        // its own, so that the new user and the account's link to it are committed together.
        var userId = NewUserId();
        await Sql.ExecuteAsync(c, t, "INSERT INTO users (uid, created_ms) VALUES (@u, @ms)", ("@u", userId), ("@ms", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        await Sql.ExecuteAsync(c, t, "UPDATE accounts SET uid = @u WHERE name = @n", ("@u", userId), ("@n", account));
        return userId;
    });

    public async Task<bool> UserExistsAsync(string userId)
        => await store.ReadAsync(c => Sql.ScalarAsync(c, null, "SELECT 1 FROM users WHERE uid = @u", ("@u", userId))) is not null;

    private async Task<(string Account, string? Owner)> ConsumeCodeAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, string code)
    {
        var hash = HashCode(code);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // A code is valid only while its expiry lies after now: one expiring at 5000 works at 4999
        // and is refused at 5000.
        var account = await Sql.ScalarAsync(c, t, "SELECT account FROM signin_codes WHERE code_hash = @h AND expires_ms > @now", ("@h", hash), ("@now", now)) as string;
        // Besides spending this code, the delete sweeps out expired ones. The count alone
        // therefore proves nothing about this code: an unknown code with three expired rows
        // present removes 3, and it is the null account that refuses it.
        var removed = await Sql.ExecuteAsync(c, t, "DELETE FROM signin_codes WHERE code_hash = @h OR expires_ms <= @now", ("@h", hash), ("@now", now));
        if (account is null || removed == 0)
            throw ApiException.Unauthorized("unknown, used or expired code");
        // An account not linked yet has a NULL uid, which the cast turns into a null owner; both
        // callers rely on that to recognise a free account.
        var owner = await Sql.ScalarAsync(c, t, "SELECT uid FROM accounts WHERE name = @n", ("@n", account)) as string;
        return (account, owner);
    }

    private static void ValidateName(string name)
    {
        if (name.Length is < 3 or > 64 || !name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.' or '@'))
            throw ApiException.BadRequest("an account name has 3 to 64 letters, digits or _ - . @");
    }

    /// <summary>
    /// Unsalted on purpose of lookup: the same code must give the same text each time, since
    /// ConsumeCodeAsync finds the row by its hash. The result is 64 uppercase hex digits.
    /// </summary>
    private static string HashCode(string code) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(code)));

    private static string NewUserId()
    {
        // 28 draws from 62 characters give about 166 bits, so the inserts rely on chance alone to
        // avoid a duplicate id.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        return RandomNumberGenerator.GetString(alphabet, 28);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
