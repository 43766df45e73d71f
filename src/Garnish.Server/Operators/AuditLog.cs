using System.Data.Common;
using Garnish.Server.Data;
using Garnish.Server.Tree;

namespace Garnish.Server.Operators;

/// <summary>Every operator action, written in the transaction of the action itself, so an action and its
/// line commit together or not at all. Keys sort by time, so the newest lines are read first by key.</summary>
internal sealed class AuditLog(SqlStore store, TimeProvider clock)
{
    private readonly PushIdGenerator keys = new(clock);

    /// <summary>The operator named for actions taken on the server's command line.</summary>
    public const string CommandLine = "(command line)";

    public const int PageSize = 50;

    public async Task WriteAsync(DbConnection connection, DbTransaction transaction, string operatorName, string action, string target, string detail, string address)
        => await Sql.ExecuteAsync(connection, transaction,
            "INSERT INTO audit_log (id, at_ms, operator, action, target, detail, address) VALUES (@id, @ms, @o, @a, @t, @d, @addr)",
            ("@id", keys.Next()), ("@ms", clock.GetUtcNow().ToUnixTimeMilliseconds()), ("@o", operatorName), ("@a", action), ("@t", target), ("@d", detail), ("@addr", address));

    /// <summary>Writes one line on its own, for what changes nothing else (a sign-in, a refused one).</summary>
    public Task RecordAsync(string operatorName, string action, string target, string detail, string address)
        => store.WriteAsync(async (c, t) =>
        {
            await WriteAsync(c, t, operatorName, action, target, detail, address);
            return true;
        });

    /// <summary>Up to <see cref="PageSize"/> lines older than <paramref name="before"/> (a line's id; empty:
    /// the newest), newest first; only those about <paramref name="target"/> when it is given.</summary>
    public Task<List<AuditEntry>> PageAsync(string before, string target = "") => store.ReadAsync(c => Sql.ListAsync(c, null,
        $"""
        SELECT id, at_ms, operator, action, target, detail, address FROM audit_log
        WHERE (@before = '' OR id < @before){(target.Length > 0 ? " AND target = @target" : "")}
        ORDER BY id DESC LIMIT {PageSize}
        """,
        r => new AuditEntry(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6)),
        ("@before", before), ("@target", target)));
}
