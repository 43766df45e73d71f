/*
 * Fills a temporary SQLite database through the server's own store, then times one player's
 * referred count over HTTP. The order matters: the bulk rows go in first, then a player signs in,
 * and only then can that player's referrals be written, since they need the id from the sign-in.
 * The query plan is printed before the timed requests, so the figures can be read beside the way
 * SQLite finds the rows. The folder is deleted at the end, whether or not the run succeeded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using static Garnish.Server.Bench.BenchHttp;

namespace Garnish.Server.Bench;

/// <summary>
/// The referred count at scale on SQLite: 100,000 players with invite codes and 1,000,000 referral records,
/// then a real player's "GET /invites/referred" timed one request after another.
/// </summary>
internal static class InviteBench
{
    private const int Players = 100_000;
    /// <summary>
    /// Ten times Players, so each seeded player ends up as the referrer of exactly 10 rows.
    /// </summary>
    private const int Referrals = 1_000_000;
    private const int MyReferrals = 25;
    private const int Requests = 2000;
    /// <summary>
    /// At three columns a full batch binds 1,500 parameters; raising this moves each statement
    /// towards SQLite's limit on bound parameters.
    /// </summary>
    private const int Batch = 500;

    public static async Task RunAsync()
    {
        var folder = Directory.CreateTempSubdirectory("garnish-invite-bench-").FullName;
        try
        {
            var catalog = Path.Combine(folder, "catalog.json");
            await File.WriteAllTextAsync(catalog, """[{"m_challengeId":"bench_dish","m_challengeType":0}]""");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder holding its database.
            await using var host = await GarnishServerHost.StartAsync(new GarnishServerOptions
            {
                DataFolder = Path.Combine(folder, "data"),
                CatalogPath = catalog,
                BotJudges = false,
                MinimumLogLevel = LogLevel.Warning,
            });
            var store = host.Services.GetRequiredService<SqlStore>();
            var filled = Stopwatch.StartNew();
            await InsertAsync(store, Players, 2, i => ["p" + i, i.ToString("X8", CultureInfo.InvariantCulture)],
                "INSERT INTO invite_codes (code, uid) VALUES ", "(@b{0}, @a{0})");
            // The remainder deals referrals out in turn: r100007 is credited to p7, as r7 was.
            await InsertAsync(store, Referrals, 3, i => ["r" + i, "p" + (i % Players), 0L],
                "INSERT INTO referrals (referred_uid, referrer_uid, created_ms) VALUES ", "(@a{0}, @b{0}, @c{0})");
            Console.WriteLine($"filled {Players:N0} invite codes and {Referrals:N0} referrals in {filled.Elapsed.TotalSeconds:F1} s");

            using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/") };
            var (me, token) = await SignInAsync(http);
            await SendAsync(http, HttpMethod.Get, "invites/code", token, null);
            // The "mine" prefix keeps these referred ids apart from the "r" ids seeded above.
            await InsertAsync(store, MyReferrals, 3, i => ["mine" + i, me, 0L],
                "INSERT INTO referrals (referred_uid, referrer_uid, created_ms) VALUES ", "(@a{0}, @b{0}, @c{0})");

            // Column 3 of SQLite's EXPLAIN QUERY PLAN holds the readable detail. The statement
            // explained is the one written here, so it must be kept in step with the server's
            // query to stay meaningful.
            var plan = await store.ReadAsync(c => Sql.ListAsync(c, null, "EXPLAIN QUERY PLAN SELECT COUNT(*) FROM referrals WHERE referrer_uid = @u",
                r => r.GetString(3), ("@u", me)));
            Console.WriteLine("query plan: " + string.Join("; ", plan));

            // 200 untimed requests let JIT compilation and caches settle first.
            for (var i = 0; i < 200; i++)
                await SendAsync(http, HttpMethod.Get, "invites/referred", token, null);
            var times = new double[Requests];
            var count = 0;
            for (var i = 0; i < Requests; i++)
            {
                var clock = Stopwatch.StartNew();
                // Parsing the JSON falls inside the timed span. Only the last answer's count is
                // kept for the printed line.
                count = JsonNode.Parse(await SendAsync(http, HttpMethod.Get, "invites/referred", token, null))!["count"]!.GetValue<int>();
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            // Percentiles are read by position, so the array must be sorted: with 2,000 requests
            // the median is index 1000 and p99 index 1980.
            Array.Sort(times);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "GET /invites/referred (count {0}) x{1}: median {2:F2} ms, p99 {3:F2} ms, max {4:F2} ms", count, Requests,
                times[Requests / 2], times[(int)(Requests * 0.99)], times[^1]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Rows in multi-row statements of Batch rows, one transaction per statement.
    private static async Task InsertAsync(SqlStore store, int rows, int columns, Func<int, object[]> row, string head, string values)
    {
        for (var start = 0; start < rows; start += Batch)
        {
            var size = Math.Min(Batch, rows - start);
            var parameters = new List<(string, object?)>(size * columns);
            // The placeholder is the row's position within its batch, not its overall number, so
            // parameter names restart at 0 in each statement.
            var text = head + string.Join(", ", Enumerable.Range(0, size).Select(i => string.Format(CultureInfo.InvariantCulture, values, i)));
            for (var i = 0; i < size; i++)
            {
                var cells = row(start + i);
                for (var c = 0; c < columns; c++)
                    parameters.Add(("@" + (char)('a' + c) + i.ToString(CultureInfo.InvariantCulture), cells[c]));
            }
            await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, text, [.. parameters]));
        }
    }
}
