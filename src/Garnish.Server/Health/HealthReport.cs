using System.Globalization;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Relay;
using Garnish.Server.Settings;
using Garnish.Server.Tree;

namespace Garnish.Server.Health;

/// <summary>The console's health page: the storage engine, the instances on the database with their last job
/// rounds, and what waits in queues, this instance's own and the database's.</summary>
internal sealed class HealthReport(SqlStore store, ServerSettings settings, InstanceRegistry instances, VotingWrites votes, ChangeRelay relay, TreeService tree, TimeProvider clock)
{
    public string Storage => store.Dialect.Name;

    public string ThisInstance => instances.Id;

    /// <summary>An instance counts as running while its last round is no older than this.</summary>
    public TimeSpan Fresh => TimeSpan.FromSeconds(Math.Max(60, settings.JobIntervalSeconds * 3));

    public Task<List<InstanceRecord>> InstancesAsync() => instances.AllAsync();

    public long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Queue depths, by what waits; the database's own tables where they exist on this engine.</summary>
    public async Task<List<(string What, long Depth)>> QueuesAsync()
    {
        var queues = new List<(string, long)>
        {
            ("Voting results waiting for a batch (this instance)", votes.Queued),
            (store.Dialect.InProcess ? "Writes waiting for the writer (this instance)" : "Requests waiting for a database connection (this instance)", store.Waiting),
            ("Relay notices waiting to go out (this instance)", relay.Waiting),
            ("Listener streams open (this instance)", tree.Hub.StreamCount),
        };
        await store.ReadAsync(async c =>
        {
            if (!store.Dialect.InProcess)
                queues.Add(("Vote counts queued to be added up (database)", Count(await Sql.ScalarAsync(c, null, "SELECT count(*) FROM vote_counts"))));
            queues.Add(("Push messages kept for other instances (database)", Count(await Sql.ScalarAsync(c, null, "SELECT count(*) FROM push_messages"))));
            return 0;
        });
        return queues;
    }

    private static long Count(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);
}
