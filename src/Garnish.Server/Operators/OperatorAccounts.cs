using System.Security.Cryptography;
using Garnish.Server.Auth;
using Garnish.Server.Data;
using Garnish.Server.Settings;

namespace Garnish.Server.Operators;

/// <summary>The console's operator accounts. They are made, changed and removed only from the server's
/// command line; the console signs them in. Passwords are kept as salted PBKDF2 hashes, as account
/// credentials are.</summary>
internal sealed class OperatorAccounts(SqlStore store, ServerSettings settings, TimeProvider clock)
{
    public const int MinPasswordLength = 12;
    public const int MaxPasswordLength = 256;

    private static readonly byte[] DecoySalt = RandomNumberGenerator.GetBytes(PasswordHasher.SaltBytes);

    private int Iterations => Math.Max(100_000, settings.PasswordIterations);

    /// <summary>The reason a name cannot be an operator's, or null when it can.</summary>
    public static string? NameProblem(string name)
        => name.Length is >= 3 and <= 64 && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.' or '@')
            ? null
            : "an operator name has 3 to 64 letters, digits or _ - . @";

    /// <summary>The reason a password cannot be used, or null when it can.</summary>
    public static string? PasswordProblem(string password)
        => password.Length is >= MinPasswordLength and <= MaxPasswordLength ? null : $"a password has {MinPasswordLength} to {MaxPasswordLength} characters";

    /// <summary>Adds an operator; false when the name is taken.</summary>
    public async Task<bool> AddAsync(string name, string password)
    {
        var (salt, hash) = PasswordHasher.Hash(password, Iterations);
        return await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
            "INSERT INTO operators (name, salt, hash, iterations, created_ms) VALUES (@n, @s, @h, @i, @ms) ON CONFLICT (name) DO NOTHING",
            ("@n", name), ("@s", salt), ("@h", hash), ("@i", Iterations), ("@ms", clock.GetUtcNow().ToUnixTimeMilliseconds()))) == 1;
    }

    /// <summary>Sets a new password and ends the operator's sessions; false for an unknown operator.</summary>
    public async Task<bool> SetPasswordAsync(string name, string password)
    {
        var (salt, hash) = PasswordHasher.Hash(password, Iterations);
        return await store.WriteAsync(async (c, t) =>
        {
            var changed = await Sql.ExecuteAsync(c, t, "UPDATE operators SET salt = @s, hash = @h, iterations = @i WHERE name = @n",
                ("@n", name), ("@s", salt), ("@h", hash), ("@i", Iterations));
            await Sql.ExecuteAsync(c, t, "DELETE FROM console_sessions WHERE operator = @n", ("@n", name));
            return changed == 1;
        });
    }

    /// <summary>Removes an operator and ends their sessions; false for an unknown operator.</summary>
    public Task<bool> RemoveAsync(string name) => store.WriteAsync(async (c, t) =>
    {
        await Sql.ExecuteAsync(c, t, "DELETE FROM console_sessions WHERE operator = @n", ("@n", name));
        return await Sql.ExecuteAsync(c, t, "DELETE FROM operators WHERE name = @n", ("@n", name)) == 1;
    });

    public Task<List<(string Name, long CreatedMs)>> ListAsync() => store.ReadAsync(c => Sql.ListAsync(c, null,
        "SELECT name, created_ms FROM operators ORDER BY name", r => (r.GetString(0), r.GetInt64(1))));

    /// <summary>Whether the name and password are an operator's. A missing name costs the same work as a
    /// wrong password, so neither can be told from the other by timing.</summary>
    public async Task<bool> VerifyAsync(string name, string password)
    {
        var rows = await store.ReadAsync(c => Sql.ListAsync(c, null, "SELECT salt, hash, iterations FROM operators WHERE name = @n",
            r => ((byte[])r[0], (byte[])r[1], r.GetInt32(2)), ("@n", name)));
        if (rows.Count == 0)
        {
            PasswordHasher.Verify(password, DecoySalt, new byte[PasswordHasher.HashBytes], Iterations);
            return false;
        }
        var (salt, hash, iterations) = rows[0];
        return PasswordHasher.Verify(password, salt, hash, iterations);
    }
}
