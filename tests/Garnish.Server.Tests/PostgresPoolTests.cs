/*
 * Puts forty players at once on a server whose pool may hold two connections, and checks both that
 * they are answered and that the limit holds. WatchConnectionsAsync counts the pool's connections
 * from outside, finding them by application name. It must be started before the load and cancelled
 * after it, and then hands back the highest count.
 */
using System.Net;
using Garnish.Server.Tests.Support;
using Npgsql;

namespace Garnish.Server.Tests;

public sealed class PostgresPoolTests
{
    [PostgresTheory, OnPostgres]
    public async Task A_full_pool_queues_requests_and_streams_and_never_opens_more_connections(string engine)
    {
        // A random name for this run, so connections left by other tests are not counted.
        var application = "garnish-pool-" + Guid.NewGuid().ToString("N")[..12];
        var connectionString = new NpgsqlConnectionStringBuilder(StorageEngine.PostgresConnectionString) { MaxPoolSize = 2, ApplicationName = application }.ConnectionString;
        await using var server = await TestServer.StartAsync(engine, s => s.PostgresConnectionString = connectionString);
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => server.Client.SignInAnonymouslyAsync()));

        using var sampling = new CancellationTokenSource();
        // Deliberately not awaited yet: it samples while the players work, and its result is read
        // at the end.
        var mostOpen = WatchConnectionsAsync(application, sampling.Token);
        var answers = await Task.WhenAll(players.Select(async player =>
        {
            var record = $"db/players/{player.UserId}";
            var first = (await server.Client.PutAsync(record, """{"gold":1}""", player.Token)).Status;
            // Opened after the first write, so its first put already carries gold 1; the next must
            // carry 2.
            await using var stream = await EventStream.OpenAsync(server.Host.BaseUrl, "listen/players/" + player.UserId, player.Token);
            var opened = (await stream.NextAsync("put"))["data"]!["gold"]!.GetValue<int>();
            var second = (await server.Client.PutAsync(record, """{"gold":2}""", player.Token)).Status;
            var told = (await stream.NextAsync("put"))["data"]!["gold"]!.GetValue<int>();
            return (first, opened, second, told);
        }));
        await sampling.CancelAsync();

        Assert.All(answers, a => Assert.Equal((HttpStatusCode.NoContent, 1, HttpStatusCode.NoContent, 2), a));
        // The lower bound matters too: a peak of 0 would mean the sampler never saw the pool, and
        // the upper bound would prove nothing.
        Assert.InRange(await mostOpen, 1, 2);
    }

    // The most connections of the pool open at once, as the database counts them, until cancelled.
    private static async Task<long> WatchConnectionsAsync(string application, CancellationToken stop)
    {
        // Uses the plain connection string, without the run's application name, so the watcher
        // does not count itself.
        await using var connection = new NpgsqlConnection(StorageEngine.PostgresConnectionString);
        await connection.OpenAsync(CancellationToken.None);
        await using var count = new NpgsqlCommand("SELECT count(*) FROM pg_stat_activity WHERE application_name = @a", connection);
        count.Parameters.AddWithValue("a", application);
        long most = 0;
        // The token is checked just here and not passed to the query or the delay; cancelling
        // those would throw and lose the maximum.
        while (!stop.IsCancellationRequested)
        {
            most = Math.Max(most, (long)(await count.ExecuteScalarAsync(CancellationToken.None))!);
            await Task.Delay(5, CancellationToken.None);
        }
        return most;
    }
}
