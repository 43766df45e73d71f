/*
 * Runs one fixed sequence on each engine and prints its figures as it goes. Accounts and entries
 * are seeded while the clock stands in the entry window; the clock then moves on to voting, and
 * serving, voting and saving are loaded in that order, because the votes answer the servings
 * collected just before. All phases share the accounts array, where an index stands for one
 * player, judge or stream. Votes counted in the warm-up and in the measured phase are added up and
 * compared with the tree before the listener streams are opened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Tree;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using static Garnish.Server.Bench.BenchHttp;

namespace Garnish.Server.Bench;

/// <summary>
/// The server at the size of a busy season: it seeds a run of <see cref="Players"/> entries by as many players,
/// each with a cloud record, through the routes the game uses, then loads it from 64 clients (each phase beside
/// a bare endpoint measured just before it), weighs the data on disk and opens ten thousand listener streams.
/// Usage: dotnet run -c Release --project bench/Garnish.Server.Bench -- --scale [--players N] [--listeners N]
/// [--engines sqlite,postgres] [--postgres "connection string"].
/// </summary>
internal sealed class ScaleBench(int players, int listeners)
{
    private const int Clients = 64;
    /// <summary>
    /// 64 clients times 200 gives 12,800 requests in each measured phase.
    /// </summary>
    private const int RequestsPerClient = 200;
    /// <summary>
    /// The measured judges are accounts 0 to 511 (64 times 8), so a run needs at least 512 players.
    /// </summary>
    private const int JudgesPerClient = 8;
    private const int WarmUpRequests = 2000;
    /// <summary>
    /// An upper bound: with fewer listeners than this, each listener's record is saved once.
    /// </summary>
    private const int OwnRecordWrites = 2000;
    /// <summary>
    /// The digits are the run's start as yyyyMMddHHmmss, the same form JudgingBench.RunId builds.
    /// </summary>
    private const string Run = "bench_dish-20300107000000";

    private int Players { get; } = players;

    public static async Task RunAsync(string[] args)
    {
        var players = BenchServer.Option(args, "--players", 100_000);
        // Streams take the first accounts, one each, so this must not exceed the number of
        // players.
        var listeners = BenchServer.Option(args, "--listeners", 10_000);
        // The server's side of every stream is a socket in this process; the streams' far sides are in a child's.
        var limit = OpenFileLimit.Raise(1 << 20);
        // The limit reads 0 where it could not be read, as on any system but Linux.
        Console.WriteLine($"== scale: {players} players and entries in one run, {Clients} clients, {listeners} listener streams, open-file limit {limit}");
        // The instance holds only the two sizes, so one serves all engines in turn.
        var bench = new ScaleBench(players, listeners);
        await BenchServer.ForEachEngineAsync(args, bench.RunEngineAsync);
    }

    private async Task RunEngineAsync(string engine, string? connectionString)
    {
        await using var server = await BenchServer.StartAsync("scale", connectionString, s =>
        {
            // A hundred thousand sign-ups from one address, and every judge's votes within seconds.
            s.SignUpsPerAddressPerHour = s.SignInsPerAddressPerMinute = int.MaxValue;
            s.VotesPerUserPerMinute = int.MaxValue;
        });
        var (host, clock, schema) = (server.Host, server.Clock, server.Schema);
        var dataFolder = Path.Combine(server.Folder, "data");
        using var http = server.Client(256, TimeSpan.FromMinutes(5));
        Console.WriteLine($"== {engine}");
        // SQLite is weighed by its data folder, PostgreSQL by the schema made for this run, so
        // both report through the same call.
        Func<Task<DataSize>> size = connectionString is null
            ? () => Task.FromResult(DataSize.OfSqlite(dataFolder))
            : () => DataSize.OfPostgresAsync(connectionString, schema);
        // The baseline taken off later sizes, so that a fresh database's own size is not charged
        // to the players.
        var empty = await size();

        // Players sign in and save their cloud record, as the game does on its first start.
        var accounts = new (string UserId, string Token)[Players];
        var seeding = Stopwatch.StartNew();
        // Each call fills only its own slot of accounts, so the parallel sign-ins need no lock.
        // The save uses the token just stored there.
        await ParallelAsync(Players, Clients, async i =>
        {
            accounts[i] = await SignInAsync(http);
            await SendAsync(http, HttpMethod.Put, $"db/players/{accounts[i].UserId}", accounts[i].Token, PlayerRecord(i, "first").ToJsonString());
        });
        var withPlayers = await size();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "   seeded {0} players in {1:F0} s; data {2} a player ({3})",
            Players, seeding.Elapsed.TotalSeconds, PerItem(withPlayers.DataBytes - empty.DataBytes, Players), withPlayers.Breakdown()));

        // Each enters the run: the plate uploaded, the entry, its time stamp and the player's open entry.
        seeding.Restart();
        // This must finish before the clock moves, as entries belong to the entry window.
        await ParallelAsync(Players, Clients, async i =>
        {
            var (userId, token) = accounts[i];
            // The upload comes first because the entry has to name the plate's URL.
            var url = await UploadPlateAsync(http, token);
            var entry = new JsonObject
            {
                ["scheduleId"] = Run, ["challengeId"] = "bench_dish", ["userId"] = userId, ["userName"] = "Chef " + i,
                ["userPicUrl"] = url, ["url"] = url, ["seen"] = 0, ["like"] = 0, ["version"] = 1,
            };
            // The server picks the entry's key and answers it as "name"; the time stamp and the
            // open entry below are both addressed by it.
            var key = JsonNode.Parse(await SendAsync(http, HttpMethod.Post, $"db/challengeEntries/{Run}", token, entry.ToJsonString()))!["name"]!.GetValue<string>();
            await SendAsync(http, HttpMethod.Put, $"db/challengeEntries/{Run}/{key}/timestamp", token, """{".sv":"timestamp"}""");
            // The open entry points back to the run's entry by its path in the tree, so it can
            // only be written once the key is known.
            var open = new JsonObject { ["scheduleId"] = Run, ["dbLink"] = $"challengeEntries/{Run}/{key}", ["timestamp"] = new JsonObject { [".sv"] = "timestamp" } };
            await SendAsync(http, HttpMethod.Put, $"db/playerOpenEntry/{userId}/{key}", token, open.ToJsonString());
        });
        var withEntries = await size();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "   seeded {0} entries in {1:F0} s; data {2} an entry ({3})",
            Players, seeding.Elapsed.TotalSeconds, PerItem(withEntries.DataBytes - withPlayers.DataBytes, Players), withEntries.Breakdown()));

        clock.Now = new DateTimeOffset(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);
        // Warm-up votes raise the entries' "seen" numbers too, so they must be in the total
        // checked at the end.
        long counted = 0;
        // Unmeasured warm-up on judges of its own (the last players), so every phase runs compiled code.
        await ParallelAsync(WarmUpRequests, Clients, async i =>
        {
            // Counts down from the last account and wraps after a quarter of them. With 100,000
            // players the 2,000 warm-ups use accounts 99,999 down to 98,000, well clear of the
            // measured judges 0 to 511, whose servings stay unspent.
            var judge = accounts[Players - 1 - i % (Players / 4)];
            var ids = await ServeAsync(http, judge.Token);
            Interlocked.Add(ref counted, await VoteAsync(http, judge.Token, ids));
            await SendAsync(http, HttpMethod.Put, $"db/players/{judge.UserId}", judge.Token, PlayerRecord(i, "warm").ToJsonString());
        });

        // Each client judges with judges of its own, as players vote on what was just put in front of them.
        var served = new List<string>[Clients * JudgesPerClient][];
        // One slot for each serving of a judge, rounded up: (200 + 7) / 8 = 25, which the index i
        // / 8 fills from 0 to 24.
        for (var j = 0; j < served.Length; j++)
            served[j] = new List<string>[(RequestsPerClient + JudgesPerClient - 1) / JudgesPerClient];
        var bareBeforeEntries = await MeasureAsync("bare GET /fn/getTime", _ => _ => SendAsync(http, HttpMethod.Get, "fn/getTime", null, null));
        var entries = await MeasureAsync("getEntriesForVoting", c => async i =>
        {
            // Request 11 of client 2 goes to judge 2 * 8 + 3 = 19 and fills its slot 1. No two
            // clients share a judge and a client's requests run one by one, so served needs no
            // lock.
            var judge = c * JudgesPerClient + i % JudgesPerClient;
            served[judge][i / JudgesPerClient] = await ServeAsync(http, accounts[judge].Token);
        });
        Report(entries, bareBeforeEntries);
        long countedVotes = 0;
        var bareBeforeVotes = await MeasureAsync("bare GET /fn/getTime", _ => _ => SendAsync(http, HttpMethod.Get, "fn/getTime", null, null));
        var votes = await MeasureAsync("sendVotingResult", c => async i =>
        {
            // The same arithmetic as in the serving phase, so request i votes on exactly the
            // entries that request i was served.
            var judge = c * JudgesPerClient + i % JudgesPerClient;
            // A serving that failed left its slot null; an empty vote is sent in its place, which
            // keeps the number of requests the same.
            Interlocked.Add(ref countedVotes, await VoteAsync(http, accounts[judge].Token, served[judge][i / JudgesPerClient] ?? []));
        });
        Report(votes, bareBeforeVotes);
        // Reckons ten entries to a request: 12,800 requests make 128,000.
        Console.WriteLine($"   entries counted by the votes: {countedVotes} of {votes.Requests * 10} sent");
        var bareBeforeSaves = await MeasureAsync("bare GET /fn/getTime", _ => _ => SendAsync(http, HttpMethod.Get, "fn/getTime", null, null));
        var saves = await MeasureAsync("cloud save (PUT players/uid)", c => i =>
        {
            // Client 1 saves players 200 to 399, client 2 the next 200, and so on. From 12,800
            // players up each save hits a different record; below that the index wraps.
            var player = (c * RequestsPerClient + i) % Players;
            return SendAsync(http, HttpMethod.Put, $"db/players/{accounts[player].UserId}", accounts[player].Token, PlayerRecord(player, "save" + i).ToJsonString());
        });
        Report(saves, bareBeforeSaves);
        // Runs after both rounds of voting, as a later vote would change the sum; any account's
        // token will do for reading.
        await CheckSeenAsync(http, accounts[0].Token, counted + countedVotes);

        var afterLoad = await size();
        // The size per player is taken from the empty baseline, so it also carries what votes and
        // saves have added.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "   data after the load: {0} ({1} a player and entry together{2}); {3}",
            DataSize.Megabytes(afterLoad.DataBytes), PerItem(afterLoad.DataBytes - empty.DataBytes, Players),
            connectionString is null ? $", the log {DataSize.Megabytes(afterLoad.LogBytes)}" : "", afterLoad.Breakdown()));

        await MeasureBroadcastAsync(host, accounts);
        await MeasureOwnRecordsAsync(host, http, accounts);
    }

    private static async Task<List<string>> ServeAsync(HttpClient http, string token)
        => [.. JsonNode.Parse(await SendAsync(http, HttpMethod.Get, $"fn/getEntriesForVoting?challengeId={Run}", token, null))!.AsArray().Select(e => e!["id"]!.GetValue<string>())];

    /// <summary>
    /// Likes every other entry, starting with the first, and returns how many votes the server
    /// counted, which can be fewer than were sent.
    /// </summary>
    private static async Task<int> VoteAsync(HttpClient http, string token, List<string> ids)
    {
        var body = new JsonObject
        {
            ["challengeId"] = Run,
            ["entries"] = new JsonArray([.. ids.Select((id, n) => (JsonNode)new JsonObject { ["id"] = id, ["like"] = n % 2 == 0 })]),
        };
        return JsonNode.Parse(await SendAsync(http, HttpMethod.Put, "fn/sendVotingResult", token, body.ToJsonString()))!["counted"]!.GetValue<int>();
    }

    // Every counted vote must show in the entries' "seen" numbers, which may reach the tree a little after the answer.
    private async Task CheckSeenAsync(HttpClient http, string token, long counted)
    {
        var seen = 0L;
        // Entries are seeded with "seen" at 0, so the sum over the run should equal the votes
        // counted. Up to 20 reads with 250 ms between them allow about five seconds for late
        // numbers; a mismatch is printed and does not stop the bench.
        for (var attempt = 0; attempt < 20 && seen != counted; attempt++)
        {
            if (attempt > 0)
                await Task.Delay(250);
            var run = JsonNode.Parse(await SendAsync(http, HttpMethod.Get, $"db/challengeEntries/{Run}", token, null))!.AsObject();
            seen = run.Sum(e => e.Value!["seen"]!.GetValue<long>());
        }
        Console.WriteLine($"   \"seen\" in the tree: {seen} of {counted} counted{(seen == counted ? "" : " - COUNTS LOST OR DOUBLED")}");
    }

    /// <summary>A cloud record of the size the game writes: wallet, pantry, profile, dailies, segments, tutorials.</summary>
    private static JsonObject PlayerRecord(int player, string mark)
    {
        // Quantities stay within 3 to 9 and gold within 1200 to 1299, so records of different
        // players are nearly the same size. The mark tells one phase's saves from another's, and
        // the own-record streams look for it.
        var inventory = new JsonArray();
        foreach (var (item, type) in new[] { ("tomato", "main"), ("basil", "deco"), ("rice", "side"), ("salmon", "main"), ("lemon", "topping"), ("mint", "deco") })
            inventory.Add(new JsonObject { ["itemId"] = item, ["nameKey"] = "FOOD_" + item, ["descKey"] = "FOOD_DESC_" + item, ["uiReference"] = "food_" + item, ["itemType"] = type, ["quantity"] = 3 + player % 7 });
        return new JsonObject
        {
            ["currency"] = new JsonObject { ["gold"] = 1200 + player % 100, ["diamond"] = 45, ["ticket"] = 3 },
            ["inventory"] = inventory,
            ["ProfileData"] = new JsonObject { ["name"] = "Chef " + player, ["level"] = 7, ["exp"] = 1340, ["title"] = "TITLE_SousChef", ["avatarId"] = "avatar_04" },
            ["dailies"] = new JsonObject { ["day"] = 4, ["lastClaim"] = "2030-01-06T09:14:00", ["streak"] = 4 },
            ["avgstars"] = new JsonObject { ["total"] = 38.5, ["count"] = 11 },
            ["PlayerSegmentationProperties"] = new JsonObject
            {
                ["pspA"] = new JsonObject { ["sessions"] = 23, ["spender"] = false },
                ["pspB"] = new JsonObject { ["entries"] = 11, ["votes"] = 140 },
            },
            ["Tutorial_Results2"] = true,
            ["Tutorial_Plating"] = true,
            ["tutorial"] = 9,
            ["impressionCount"] = 31,
            ["lastPlayed"] = "2030-01-07 09:15:00",
            ["secondsSinceLastSession"] = "2030-01-06 21:02:10",
            ["judging_bench_dish"] = "bench_dish",
            ["mark"] = mark,
        };
    }

    // Each of 64 clients sends its requests one after another; latency is per request, throughput over the phase.
    private static async Task<LoadFigures> MeasureAsync(string name, Func<int, Func<int, Task>> client)
    {
        var latencies = new double[Clients][];
        var failures = 0;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            // Called once per client, outside the timing, to get the function that sends its
            // requests.
            var work = client(c);
            latencies[c] = new double[RequestsPerClient];
            for (var i = 0; i < RequestsPerClient; i++)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    await work(i);
                }
                catch (HttpRequestException)
                {
                    // A failed request is counted and its time still recorded, so failures are
                    // part of both rate and percentiles. Any other exception, such as a timeout,
                    // ends the phase.
                    Interlocked.Increment(ref failures);
                }
                latencies[c][i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
        })));
        return new LoadFigures(name, Clients * RequestsPerClient, failures, total.Elapsed.TotalSeconds, [.. latencies.SelectMany(l => l)]);
    }

    private static void Report(LoadFigures figures, LoadFigures bare)
    {
        Console.WriteLine(bare);
        Console.WriteLine(figures);
        // 5,000 requests a second beside a bare 20,000 prints as a quarter.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "   {0}: {1:P0} of the bare endpoint's rate", figures.Name, figures.PerSecond / bare.PerSecond));
    }

    // Every stream listens to one public record, of players each; one write by the server (as the planner
    // publishes a run); how long until each stream carries the new value.
    private async Task MeasureBroadcastAsync(GarnishServerHost host, (string UserId, string Token)[] accounts)
    {
        const string path = "challengeSched";
        var opened = Stopwatch.StartNew();
        await using var streams = StreamProcess.Start(host.BaseUrl, [.. accounts.Take(listeners).Select(a => (path, a.Token))], "listener-probe");
        // Waiting here keeps the time spent connecting out of the delivery times.
        await streams.AllSettledAsync(TimeSpan.FromSeconds(120));
        var openSeconds = opened.Elapsed.TotalSeconds;
        // Taken before the write, so the figures include the time the write itself needs.
        var writeStarted = Stopwatch.GetTimestamp();
        await host.Services.GetRequiredService<TreeService>().SetAsync(path + "/listener-probe", JsonNode.Parse("""{"title":"listener-probe"}"""));
        var all = Enumerable.Range(0, listeners).ToArray();
        await streams.WaitToldAsync(all, TimeSpan.FromSeconds(30));
        // A time of 0 means the stream was not told; those are left out of the percentiles and
        // passed on as failures.
        var told = all.Select(streams.ToldAt).Where(t => t != 0).Select(t => Milliseconds(writeStarted, t)).ToArray();
        // Only percentiles are read from these figures, so the seconds given do not affect the
        // output.
        var figures = new LoadFigures("told of one change", told.Length, listeners - told.Length, 1, told);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "   {0} streams on one record (open in {1:F1} s, {2} refused: {3}): {4} told, p50 {5:F1} ms, p99 {6:F1} ms, last {7:F1} ms after the write's start",
            listeners, openSeconds, streams.Refused, streams.Refusals(), told.Length, figures.Percentile(50), figures.Percentile(99), figures.Percentile(100)));
    }

    // Every stream listens to its own player's record, as the game does; players save their records from 64
    // clients; how long from each save's start until its stream carries it.
    private async Task MeasureOwnRecordsAsync(GarnishServerHost host, HttpClient http, (string UserId, string Token)[] accounts)
    {
        // The quotes are part of the marker, so it matches the record's mark as a JSON string
        // value.
        await using var streams = StreamProcess.Start(host.BaseUrl, [.. accounts.Take(listeners).Select(a => ("players/" + a.UserId, a.Token))], "\"own-probe\"");
        await streams.AllSettledAsync(TimeSpan.FromSeconds(120));
        var writes = Math.Min(OwnRecordWrites, listeners);
        // A random choice without repeats: each chosen stream gets one save, so its start time is
        // never overwritten by a second one.
        var order = Enumerable.Range(0, listeners).OrderBy(_ => Random.Shared.Next()).Take(writes).ToArray();
        var writeStarted = new long[listeners];
        var failedWrites = 0;
        var saving = Stopwatch.StartNew();
        await ParallelAsync(writes, Clients, async n =>
        {
            var i = order[n];
            // Set before sending, as the stream may carry the change before the save's own answer
            // arrives.
            writeStarted[i] = Stopwatch.GetTimestamp();
            try
            {
                await SendAsync(http, HttpMethod.Put, $"db/players/{accounts[i].UserId}", accounts[i].Token, PlayerRecord(i, "own-probe").ToJsonString());
            }
            catch (HttpRequestException)
            {
                // The failure is only counted; the other saves go on.
                Interlocked.Increment(ref failedWrites);
            }
        });
        var savingSeconds = saving.Elapsed.TotalSeconds;
        // Waits only for the streams whose record was saved, as the others have nothing to hear.
        await streams.WaitToldAsync(order, TimeSpan.FromSeconds(30));
        // Each delivery is measured from its own save's start, not from the start of the phase.
        var told = order.Where(i => streams.ToldAt(i) != 0).Select(i => Milliseconds(writeStarted[i], streams.ToldAt(i))).ToArray();
        var figures = new LoadFigures("own record", told.Length, writes - told.Length, savingSeconds, told);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "   {0} streams on own records ({1} refused: {2}); {3} saves at {4:F0}/s ({5} failed): {6} told, p50 {7:F1} ms, p99 {8:F1} ms, last {9:F1} ms after the save's start",
            listeners, streams.Refused, streams.Refusals(), writes, writes / savingSeconds, failedWrites, told.Length,
            figures.Percentile(50), figures.Percentile(99), figures.Percentile(100)));
    }

    /// <summary>
    /// Both values must be Stopwatch ticks of the same machine. At a frequency of 1,000,000,000, a
    /// gap of 2,500,000 ticks is 2.5 ms.
    /// </summary>
    private static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Growth of 204,800,000 bytes over 100,000 players gives 2.00 KB.
    /// </summary>
    private static string PerItem(long bytes, int count) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0 / count:F2} KB");
}
