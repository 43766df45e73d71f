using System.Security.Cryptography;
using System.Text;
using Garnish.Server.Data;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace Garnish.Server.Operators;

/// <summary>Console sessions kept in the database: the cookie holds only a random key, the row its
/// operator and expiry. Any instance sharing the database finds the session; signing out, a new password
/// or removing the operator deletes the rows, which ends those sessions at once. Rows are kept by the
/// key's hash, so what the database holds cannot be replayed as a cookie.</summary>
internal sealed class ConsoleTicketStore(SqlStore store, TimeProvider clock) : ITicketStore
{
    public async Task<string> StoreAsync(AuthenticationTicket ticket)
    {
        var key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
            "INSERT INTO console_sessions (id, operator, ticket, expires_ms) VALUES (@id, @o, @ticket, @exp)",
            ("@id", Hash(key)), ("@o", ticket.Principal.Identity?.Name ?? ""), ("@ticket", TicketSerializer.Default.Serialize(ticket)), ("@exp", ExpiryOf(ticket))));
        return key;
    }

    public Task RenewAsync(string key, AuthenticationTicket ticket)
        => store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "UPDATE console_sessions SET ticket = @ticket, expires_ms = @exp WHERE id = @id",
            ("@id", Hash(key)), ("@ticket", TicketSerializer.Default.Serialize(ticket)), ("@exp", ExpiryOf(ticket))));

    public async Task<AuthenticationTicket?> RetrieveAsync(string key)
    {
        var rows = await store.ReadAsync(c => Sql.ListAsync(c, null, "SELECT ticket FROM console_sessions WHERE id = @id AND expires_ms > @now",
            r => (byte[])r[0], ("@id", Hash(key)), ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds())));
        return rows.Count == 1 ? TicketSerializer.Default.Deserialize(rows[0]) : null;
    }

    public Task RemoveAsync(string key)
        => store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "DELETE FROM console_sessions WHERE id = @id", ("@id", Hash(key))));

    private long ExpiryOf(AuthenticationTicket ticket)
        => (ticket.Properties.ExpiresUtc ?? clock.GetUtcNow().AddHours(1)).ToUnixTimeMilliseconds();

    private static string Hash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(key)));
}
