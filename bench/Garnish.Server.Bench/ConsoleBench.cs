using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Garnish.Server.Auth;
using Garnish.Server.Data;
using Garnish.Server.Moderation;
using Garnish.Server.Operators;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using static Garnish.Server.Bench.BenchHttp;

namespace Garnish.Server.Bench;

/// <summary>
/// The operator console, past challenges and the leaderboard at the size of a long season: <see cref="Players"/>
/// players, each with a cloud record, a run in voting with an entry by each, and closed runs with
/// <see cref="ClosedEntriesPerRun"/> ranked entries each, a million entries in all, seeded straight into the tables
/// (through the routes it would take hours). Each page and function is then asked one request at a time, beside the
/// bare health endpoint asked the same way; on PostgreSQL a second instance on the database shows how long a hidden
/// entry takes to reach its voting boards.
/// Usage: dotnet run -c Release --project bench/Garnish.Server.Bench -- --console [--players N] [--closed-runs N]
/// [--engines sqlite,postgres] [--postgres "connection string"].
/// </summary>
internal sealed partial class ConsoleBench(int players, int closedRuns)
{
    private const string Run = "bench_dish-20300107000000";
    private const int RowsPerInsert = 5000;
    private const int WarmUp = 30;
    private const int Measured = 200;
    private const int Hides = 20;
    private const string OperatorName = "bench_operator";
    private const string OperatorPassword = "a long bench operator password";
    private static readonly DateTimeOffset Voting = new(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);

    private int Players { get; } = players;
    private int ClosedEntriesPerRun { get; } = players;

    public static async Task RunAsync(string[] args)
    {
        var players = BenchServer.Option(args, "--players", 100_000);
        var closedRuns = BenchServer.Option(args, "--closed-runs", 9);
        Console.WriteLine($"== console: {players} players, a run in voting with {players} entries, {closedRuns} closed runs of {players} entries ({(long)players * (closedRuns + 1)} entries)");
        await BenchServer.ForEachEngineAsync(args, new ConsoleBench(players, closedRuns).RunEngineAsync);
    }

    private async Task RunEngineAsync(string engine, string? connectionString)
    {
        await using var server = await BenchServer.StartAsync("console", connectionString,
            s => s.ConsoleSignInsPerAddressPerMinute = s.ConsoleSignInsPerOperatorPerMinute = int.MaxValue);
        var (host, clock) = (server.Host, server.Clock);
        Console.WriteLine($"== {engine}");
        var seeding = Stopwatch.StartNew();
        await SeedAsync(host.Services.GetRequiredService<SqlStore>());
        clock.Now = Voting;
        await host.RunJobRoundAsync();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "   seeded and ran the jobs in {0:F0} s", seeding.Elapsed.TotalSeconds));
        Check(await host.Services.GetRequiredService<OperatorAccounts>().AddAsync(OperatorName, OperatorPassword), "operator made");

        var cookies = new CookieContainer();
        using var http = new HttpClient(new SocketsHttpHandler { CookieContainer = cookies, AllowAutoRedirect = false, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = new Uri(host.BaseUrl + "/"),
            Timeout = TimeSpan.FromMinutes(2),
        };
        await OperatorSignInAsync(http);
        var tokens = host.Services.GetRequiredService<TokenService>();
        // A chef who is on every board, and a new player who is on none (the board then counts the player's plates).
        var ranked = tokens.Issue(PlayerId(7)).token;
        var newcomer = (await BenchHttp.SignInAsync(http)).Token;
        var closedRun = ClosedRunId(0);

        Console.WriteLine("   one request at a time; p50, p95 and max in ms");
        var cases = new (string Name, string Path, string? Token, string Expect)[]
        {
            ("bare /health (baseline)", "health", null, "ok"),
            ("console: runs", "console/runs", null, closedRun),
            ("console: run in voting", $"console/runs/{Run}", null, "entry-"),
            ("console: closed run", $"console/runs/{closedRun}", null, "entry-"),
            ("console: players", "console/players", null, PlayerId(Players - 1)),
            ("console: a player", $"console/players/{PlayerId(7)}", null, closedRun),
            ("console: analytics", "console/analytics", null, "<svg"),
            ("console: support", "console/support", null, "support message 999"),
            ("console: health", "console/health", null, "Queues"),
            ("console: audit log", "console/audit", null, "bench audit line"),
            ("getLeaderboard week (ranked)", "fn/getLeaderboard?period=week", ranked, "\"own\""),
            ("getLeaderboard all (ranked)", "fn/getLeaderboard?period=all", ranked, "\"own\""),
            ("getLeaderboard week (unranked)", "fn/getLeaderboard?period=week", newcomer, "ownPlates"),
            ("getPastChallenges", "fn/getPastChallenges", ranked, closedRun),
        };
        foreach (var (name, path, token, expect) in cases)
            Console.WriteLine(await MeasureAsync(http, name, path, token, expect));

        var moderation = host.Services.GetRequiredService<ModerationService>();
        if (connectionString is null)
        {
            await HidesAsync(moderation, host, null);
            return;
        }
        await using var other = await server.StartInstanceAsync("other");
        // The other instance's board of the run is loaded before anything is hidden.
        using var otherHttp = new HttpClient { BaseAddress = new Uri(other.BaseUrl + "/"), Timeout = TimeSpan.FromMinutes(2) };
        await SendAsync(otherHttp, HttpMethod.Get, $"fn/getEntriesForVoting?challengeId={Run}", newcomer, null);
        await HidesAsync(moderation, host, other);
    }

    // Entries of the run in voting are hidden one after the other; each is timed from the moment its write returns
    // until the instance's moderation state, which every pick of its voting boards asks, holds it.
    private static async Task HidesAsync(ModerationService moderation, GarnishServerHost host, GarnishServerHost? other)
    {
        var writeMs = new List<double>();
        var reachMs = new List<double>();
        var state = (other ?? host).Services.GetRequiredService<ModerationState>();
        for (var i = 0; i < Hides; i++)
        {
            var entry = EntryId(-1, 100 + i * 37);
            var started = Stopwatch.GetTimestamp();
            await moderation.HideAsync(Run, entry, "bench", OperatorName, "");
            var written = Stopwatch.GetTimestamp();
            writeMs.Add(Stopwatch.GetElapsedTime(started, written).TotalMilliseconds);
            while (!(await state.CurrentAsync()).IsHidden($"challengeEntries/{Run}/{entry}"))
            {
                Check(Stopwatch.GetElapsedTime(written) < TimeSpan.FromSeconds(30), "hidden entry reached the instance");
                await Task.Delay(1);
            }
            reachMs.Add(Stopwatch.GetElapsedTime(written).TotalMilliseconds);
        }
        Console.WriteLine(Latency("hide an entry (its write)", [.. writeMs]));
        Console.WriteLine(Latency(other is null ? "hidden on this instance after" : "hidden on the other instance after", [.. reachMs]));
    }

    private static async Task<string> MeasureAsync(HttpClient http, string name, string path, string? token, string expect)
        => Latency(name, await OneAtATimeAsync(http, path, token, expect, WarmUp, Measured));

    // The console's sign-in form, sent as a browser sends it: its hidden fields (antiforgery, the form's nonce) as served.
    private static async Task OperatorSignInAsync(HttpClient http)
    {
        var form = await SendAsync(http, HttpMethod.Get, "console/signin", null, null);
        var fields = HiddenField().Matches(form).ToDictionary(m => m.Groups[1].Value, m => WebUtility.HtmlDecode(m.Groups[2].Value));
        fields["name"] = OperatorName;
        fields["password"] = OperatorPassword;
        using var answer = await http.PostAsync("console/signin", new FormUrlEncodedContent(fields));
        Check(answer.StatusCode == HttpStatusCode.Redirect, $"console sign-in answers a redirect (it answered {(int)answer.StatusCode})");
    }

    [GeneratedRegex("<input (?=[^>]*type=\"hidden\")[^>]*name=\"([^\"]+)\"[^>]*value=\"([^\"]*)\"")]
    private static partial Regex HiddenField();

    private async Task SeedAsync(SqlStore store)
    {
        var d = store.Dialect;
        string From() => string.Format(CultureInfo.InvariantCulture, d.JsonElements, "@rows");
        async Task InsertAsync(string table, string columns, string select, int count, Func<int, JsonArray> row)
        {
            for (var start = 0; start < count; start += RowsPerInsert)
            {
                var rows = new JsonArray([.. Enumerable.Range(start, Math.Min(RowsPerInsert, count - start)).Select(i => (JsonNode)row(i))]).ToJsonString();
                await store.WriteAsync(async (c, t) => await Sql.ExecuteAsync(c, t, $"INSERT INTO {table} ({columns}) SELECT {select} FROM {From()} WHERE true", ("@rows", rows)));
            }
        }
        static string Text(int i) => $"value ->> {i}";
        static string Number(int i) => $"CAST(value ->> {i} AS BIGINT)";
        var now = Voting.ToUnixTimeMilliseconds();
        const long day = 86_400_000;
        var timer = Stopwatch.StartNew();
        void Done(string what, long count) => Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "   seeded {0,9} {1} in {2:F1} s", count, what, timer.Elapsed.TotalSeconds));

        await InsertAsync("users", "uid, created_ms", $"{Text(0)}, {Number(1)}", Players, i => [PlayerId(i), now - 60 * day + i * (60 * day / Players)]);
        await InsertAsync("records", "path, value", $"{Text(0)}, {Text(1)}", Players, i => ["players/" + PlayerId(i),
            new JsonObject { ["ProfileData"] = new JsonObject { ["name"] = ChefName(i), ["title"] = "Commis Chef", ["mealsMade"] = i % 40 }, ["currency"] = new JsonObject { ["gold"] = 250, ["diamond"] = 12 } }.ToJsonString()]);
        await InsertAsync("analytics_players", "uid, first_day", $"{Text(0)}, {Number(1)}", Players, i => [PlayerId(i), (now - 60 * day + i * (60 * day / Players)) / day]);
        Done("players", Players);

        // The run in voting: an entry by each player, in the tree and in the run's entrants.
        await InsertAsync("records", "path, value", $"{Text(0)}, {Text(1)}", Players, i => [$"challengeEntries/{Run}/{EntryId(-1, i)}",
            new JsonObject { ["scheduleId"] = Run, ["challengeId"] = "bench_dish", ["userId"] = PlayerId(i), ["userName"] = ChefName(i), ["userPicUrl"] = "",
                ["url"] = "https://pictures.example/plate.jpg", ["seen"] = i % 13, ["like"] = i % 5, ["version"] = 1, ["timestamp"] = now - 2 * day }.ToJsonString()]);
        await InsertAsync("run_entrants", "run, uid, entry", $"{Text(0)}, {Text(1)}, {Text(2)}", Players, i => [Run, PlayerId(i), EntryId(-1, i)]);
        Done("entries of the run in voting", Players);

        // Closed runs three days apart, the latest ended a day ago: every chef has a ranked plate in each.
        for (var r = 0; r < closedRuns; r++)
        {
            var run = ClosedRunId(r);
            var end = now - day - r * 3 * day;
            await store.WriteAsync(async (c, t) => await Sql.ExecuteAsync(c, t, """
                INSERT INTO closed_runs (run, challenge, title, weekly_id, start_ms, vote_ms, end_ms, closed_ms, entries, seen, likes)
                VALUES (@run, 'bench_dish', 'Bench dish', '', @start, @vote, @end, @end, @entries, @seen, @likes)
                """, ("@run", run), ("@start", end - 5 * day), ("@vote", end - 2 * day), ("@end", end), ("@entries", (long)ClosedEntriesPerRun),
                ("@seen", 20L * ClosedEntriesPerRun), ("@likes", 8L * ClosedEntriesPerRun)));
            // Place p goes to the chef (p * 7919 + r) mod players, so each run ranks the chefs differently.
            await InsertAsync("closed_entries", ClosedColumns,
                $"{Text(0)}, {Text(1)}, 'bench_dish', {Text(2)}, {Text(3)}, '', 'https://pictures.example/plate.jpg', 1, {Number(4)}, {Number(5)}, CAST(value ->> 6 AS DOUBLE PRECISION), {Number(7)}, {Number(8)}, {Number(8)}",
                ClosedEntriesPerRun, p =>
                {
                    var chef = (int)(((long)p * 7919 + r) % Players);
                    var seen = 20 + (chef % 7);
                    var likes = Math.Max(0, seen - 4 - p * 16 / ClosedEntriesPerRun);
                    return [run, EntryId(r, p), PlayerId(chef), ChefName(chef), seen, likes, Math.Round(5.0 * likes / seen, 2), p + 1, end];
                });
            await InsertAsync("closed_votes", "uid, run, votes, end_ms", $"{Text(0)}, {Text(1)}, {Number(2)}, {Number(3)}", Players, i => [PlayerId(i), run, 10 + i % 30, end]);
            Done($"entries of closed run {r + 1}", ClosedEntriesPerRun);
        }

        // Sixty days of analytics counts, a thousand support messages and as many audit lines.
        await InsertAsync("analytics_daily", "day, metric, name, n", $"{Number(0)}, {Text(1)}, {Text(2)}, {Number(3)}", 60 * 4, i =>
        {
            var (metric, name) = (i % 4) switch { 0 => ("new", ""), 1 => ("active", ""), 2 => ("event", "challenge_submitted"), _ => ("event", "vote_cast") };
            return [now / day - 60 + i / 4, metric, name, 500 + (i * 37) % 900];
        });
        await InsertAsync("support_messages", "id, uid, email, message, language, version, received_ms", $"{Text(0)}, {Text(1)}, 'chef@example.org', {Text(2)}, 'en', '1.0.0', {Number(3)}",
            1000, i => [$"m{i:D6}", PlayerId(i * 97 % Players), $"support message {i}: the plate would not upload", now - (1000 - i) * 60_000L]);
        await InsertAsync("audit_log", "id, at_ms, operator, action, target, detail, address", $"{Text(0)}, {Number(1)}, 'head_chef', 'hid entry', {Text(2)}, 'bench audit line', '127.0.0.1'",
            1000, i => [$"{now - (1000 - i) * 60_000L:D15}-{i:D6}", now - (1000 - i) * 60_000L, "entry:" + EntryId(-1, i)]);
        Done("analytics days, support messages, audit lines", 3000);

        // Fresh statistics, as a database that filled up over a season has.
        await store.WriteAsync(async (c, t) => await Sql.ExecuteAsync(c, t, "ANALYZE"));
    }

    private const string ClosedColumns = "run, entry, challenge, uid, user_name, user_pic, url, version, seen, likes, rating, place, end_ms, closed_ms";

    private static string PlayerId(int i) => $"player{i:D7}";
    private static string ChefName(int i) => $"Chef {i}";
    // Entry ids are unique across runs, as the game's are: run -1 is the one in voting.
    private static string EntryId(int run, int i) => $"-r{run + 1:D2}entry{i:D7}";
    private static string ClosedRunId(int r) => $"bench_dish-{Voting.UtcDateTime.Date.AddDays(-6 - 3 * r):yyyyMMddHHmmss}";

    private static string Latency(string name, double[] ms)
    {
        var figures = new LoadFigures(name, ms.Length, 0, 1, ms);
        return string.Format(CultureInfo.InvariantCulture, "   {0,-36} p50 {1,7:F2}  p95 {2,7:F2}  max {3,7:F2}", name, figures.Percentile(50), figures.Percentile(95), figures.Percentile(100));
    }

}
