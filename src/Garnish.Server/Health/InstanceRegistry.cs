using System.Reflection;
using Garnish.Server.Data;

namespace Garnish.Server.Health;

/// <summary>Each instance writes its row after every round of jobs: when it ran, how long it took and how it
/// ended, and removes it as it stops. Instances sharing the database are those whose rows are fresh; rows of
/// instances that ended without a word, a day ago, are dropped.</summary>
internal sealed class InstanceRegistry(SqlStore store, TimeProvider clock)
{
    private static readonly TimeSpan GoneAfter = TimeSpan.FromDays(1);

    private readonly long startedMs = clock.GetUtcNow().ToUnixTimeMilliseconds();

    public string Id { get; } = Guid.NewGuid().ToString("N")[..12];

    public static string Version { get; } = typeof(InstanceRegistry).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "";

    public Task RecordRoundAsync(DateTimeOffset roundStarted, TimeSpan took, string fault)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return store.WriteAsync(async (c, t) =>
        {
            await Sql.ExecuteAsync(c, t,
                """
                INSERT INTO server_instances (id, host, version, started_ms, seen_ms, round_ms, round_took_ms, round_fault)
                VALUES (@id, @host, @version, @started, @now, @round, @took, @fault)
                ON CONFLICT (id) DO UPDATE SET seen_ms = excluded.seen_ms, round_ms = excluded.round_ms,
                    round_took_ms = excluded.round_took_ms, round_fault = excluded.round_fault
                """,
                ("@id", Id), ("@host", Environment.MachineName), ("@version", Version), ("@started", startedMs), ("@now", now),
                ("@round", roundStarted.ToUnixTimeMilliseconds()), ("@took", (long)took.TotalMilliseconds), ("@fault", fault));
            await Sql.ExecuteAsync(c, t, "DELETE FROM server_instances WHERE seen_ms < @gone", ("@gone", now - (long)GoneAfter.TotalMilliseconds));
            return 0;
        });
    }

    /// <summary>Takes this instance off the list as it stops.</summary>
    public Task LeaveAsync() => store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "DELETE FROM server_instances WHERE id = @id", ("@id", Id)));

    public Task<List<InstanceRecord>> AllAsync() => store.ReadAsync(c => Sql.ListAsync(c, null,
        "SELECT id, host, version, started_ms, seen_ms, round_ms, round_took_ms, round_fault FROM server_instances ORDER BY started_ms",
        r => new InstanceRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6), r.GetString(7))));
}
