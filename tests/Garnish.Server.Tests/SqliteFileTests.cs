/*
 * Tests the SQLite storage on real files: committed writes must reach garnish.db itself, a failing
 * write must not take its neighbours with it, and the -wal file must stay bounded under constant
 * load. The first test goes through a running test server and its HTTP client. The other two open
 * a SqliteStore on a fresh temporary folder and await InitializeAsync before they touch
 * job_claims, a table they use without creating it.
 */
using Garnish.Server.Data;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests;

public sealed class SqliteFileTests
{
    [Theory, OnSqlite]
    public async Task Committed_writes_are_checkpointed_into_the_database_file(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var file = new FileInfo(Path.Combine(server.Folder, "garnish.db"));
        file.Refresh();
        // Taken once the server is up, so what start-up wrote to the file doesn't count as growth.
        var before = file.Length;
        var me = await server.Client.SignInAnonymouslyAsync();
        // The added quotes make the body a JSON string; 100 of them carry at least 400,000 bytes,
        // the growth awaited below.
        var value = "\"" + new string('x', 4000) + "\"";
        for (var i = 0; i < 100; i++)
            await server.Client.PutAsync($"db/players/{me.UserId}/notes/n{i}", value, me.Token);

        // Until a checkpoint runs, the pages sit in the -wal file only.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            // FileInfo caches the length, so without Refresh the loop would see the old size until
            // the deadline.
            file.Refresh();
            if (file.Length >= before + 100 * 4000)
                break;
            await Task.Delay(50);
        }
        Assert.True(file.Length >= before + 100 * 4000, $"garnish.db is {file.Length} bytes, was {before}");
    }

    [Fact]
    public async Task A_failing_write_rolls_back_alone_and_the_writes_committed_with_it_stay()
    {
        var folder = Directory.CreateTempSubdirectory("garnish-server-").FullName;
        await using var store = new SqliteStore(Path.Combine(folder, "garnish.db"));
        await store.InitializeAsync();
        // Queued at once, so they share commits; the failing one has written before it throws.
        var writes = Enumerable.Range(0, 40).Select(i => store.WriteAsync(async (c, t) =>
        {
            await Sql.ExecuteAsync(c, t, "INSERT INTO job_claims (claim, claimed_ms) VALUES (@c, 0)", ("@c", $"claim-{i}"));
            // Throws for 7, 20 and 33, after the insert has run, so there is a row to roll back;
            // 37 claims remain.
            return i % 13 == 7 ? throw new InvalidOperationException($"refused {i}") : i;
        })).ToList();
        for (var i = 0; i < writes.Count; i++)
        {
            if (i % 13 == 7)
                Assert.Equal($"refused {i}", (await Assert.ThrowsAsync<InvalidOperationException>(() => writes[i])).Message);
            else
                Assert.Equal(i, await writes[i]);
        }
        var claims = await store.ReadAsync(c => Sql.ListAsync(c, null, "SELECT claim FROM job_claims", r => r.GetString(0)));
        // The SELECT has no ORDER BY, so both sides are sorted before they are compared.
        Assert.Equal(Enumerable.Range(0, 40).Where(i => i % 13 != 7).Select(i => $"claim-{i}").Order(), claims.Order());
    }

    [Fact]
    public async Task The_log_starts_over_under_writes_that_never_pause_while_readers_read()
    {
        var folder = Directory.CreateTempSubdirectory("garnish-server-").FullName;
        var file = Path.Combine(folder, "garnish.db");
        await using var store = new SqliteStore(file);
        await store.InitializeAsync();
        using var stop = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
                await store.ReadAsync(c => Sql.ScalarAsync(c, null, "SELECT count(*) FROM job_claims"));
        })).ToList();
        // 200 MiB of rows, written by writers that never stop: the log reaches its limit a dozen times over.
        var padding = new string('x', 8000);
        long largest = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, 25_000), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
        {
            await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "INSERT INTO job_claims (claim, claimed_ms) VALUES (@c, 0)", ("@c", $"{i}-{padding}")));
            // The log is sampled at every hundredth row, and the lower bound of 1 below fails the
            // test if no sample saw a log with content.
            if (i % 100 == 0 && File.Exists(file + "-wal"))
                Interlocked.Exchange(ref largest, Math.Max(Interlocked.Read(ref largest), new FileInfo(file + "-wal").Length));
        });
        // The readers are stopped after the last write, so they overlap the whole load; awaiting
        // them then brings out any read that failed.
        await stop.CancelAsync();
        await Task.WhenAll(readers);
        // The log may pass its 16 MiB by what commits while a checkpoint waits for readers, never by the whole load.
        Assert.InRange(largest, 1, 64L << 20);
        // The store is still open here; the limit is 64 × 1,048,576 = 67,108,864 bytes, far below
        // the load.
        Assert.InRange(new FileInfo(file + "-wal").Length, 0, 64L << 20);
    }
}
