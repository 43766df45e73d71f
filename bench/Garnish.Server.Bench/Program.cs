using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Garnish.Server;
using Garnish.Server.Bench;
using Garnish.Server.Functions;
using Garnish.Server.Tree;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using static Garnish.Server.Bench.BenchHttp;

// Starts the real server on loopback and loads it from 64 concurrent clients; every loop is bounded.
// Usage: dotnet run -c Release --project bench/Garnish.Server.Bench [-- --postgres "connection string"]
// With --scale, the run of 100,000 entries and players (see ScaleBench); --stream-clients is that bench's
// child process holding the far side of its listener streams. With --console, the console's pages, past challenges
// and the leaderboard over a million entries (see ConsoleBench). With --judging, a chef's judging and results
// lists and the closer on a run of 10,000 entries (see JudgingBench). With --invites, the referred count among
// 1,000,000 referrals (see InviteBench).
if (args is ["--stream-clients", var listFile, var streamsUrl, var marker])
{
    await StreamClients.RunAsync(listFile, streamsUrl, marker);
    return;
}
if (args.Contains("--console"))
{
    await ConsoleBench.RunAsync(args);
    return;
}
if (args.Contains("--judging"))
{
    await JudgingBench.RunAsync(args);
    return;
}
if (args.Contains("--invites"))
{
    await InviteBench.RunAsync();
    return;
}
if (args.Contains("--scale"))
{
    await ScaleBench.RunAsync(args);
    return;
}

const int Clients = 64;
const int RequestsPerClient = 400;
const int Listeners = 1000;
const int EntriesInRun = 300;
const int JudgesPerClient = 8;
const int WarmUpRequests = 2000;

var postgres = args.SkipWhile(a => a != "--postgres").Skip(1).FirstOrDefault() ?? Environment.GetEnvironmentVariable("GARNISH_TEST_POSTGRES");
// The runtime goes on optimising the hot paths long after the warm-up of one run: measured first, SQLite ran at
// half the requests per second of the bare endpoint it reached when measured second. So one whole run, on a
// server thrown away after it, warms the process up unmeasured; every measured run then starts on a new server.
var console = Console.Out;
Console.SetOut(TextWriter.Null);
await RunAsync("sqlite", null);
Console.SetOut(console);
await RunAsync("sqlite", null);
if (!string.IsNullOrEmpty(postgres))
    await RunAsync("postgres", postgres);
else
    Console.WriteLine("PostgreSQL: skipped (no --postgres connection string and no GARNISH_TEST_POSTGRES)");

async Task RunAsync(string engine, string? connectionString)
{
    var folder = Directory.CreateTempSubdirectory("garnish-bench-").FullName;
    var catalog = Path.Combine(folder, "catalog.json");
    await File.WriteAllTextAsync(catalog, """[{"m_challengeId":"bench_dish","m_challengeType":0}]""");
    var schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
    var clock = new SettableClock(new DateTimeOffset(2030, 1, 7, 1, 0, 0, TimeSpan.Zero));
    const string run = "bench_dish-20300107000000";
    // Instances sharing one database share the token key, so a session opened on one works on the other.
    var signingKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    Task<GarnishServerHost> StartAsync(string dataFolder) => GarnishServerHost.StartAsync(new GarnishServerOptions
    {
        DataFolder = dataFolder,
        FastMode = false,
        BotJudges = false,
        CatalogPath = catalog,
        Clock = clock,
        Configure = s =>
        {
            s.JobIntervalSeconds = 3600;
            // Thousands of sign-ups and streams from one address and user, and every judge's votes in seconds.
            s.SignUpsPerAddressPerHour = s.SignInsPerAddressPerMinute = int.MaxValue;
            s.VotesPerUserPerMinute = int.MaxValue;
            s.StreamsPerUser = Listeners + 16;
            s.TokenLifetimeMinutes = 60 * 24 * 30;
            s.TokenSigningKey = signingKey;
            if (connectionString is not null)
            {
                s.PostgresConnectionString = connectionString;
                s.PostgresSchema = schema;
            }
        },
    });
    await using var host = await StartAsync(folder);
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 2048, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
    {
        BaseAddress = new Uri(host.BaseUrl + "/"),
        Timeout = TimeSpan.FromMinutes(2),
    };
    Console.WriteLine($"== {engine}: {host.BaseUrl}, {Clients} clients, {RequestsPerClient} requests each, {EntriesInRun} entries in the run");

    // Entries are written in the entry window, then the clock moves into voting.
    await ParallelAsync(EntriesInRun, 32, async i =>
    {
        var player = await SignInAsync(http);
        // As the game enters: the plate uploaded first, the entry naming its URL.
        var url = await UploadPlateAsync(http, player.Token);
        await SendAsync(http, HttpMethod.Post, $"db/challengeEntries/{run}", player.Token,
            $$"""{"scheduleId":"{{run}}","challengeId":"bench_dish","userId":"{{player.UserId}}","url":"{{url}}","seen":0,"like":0,"version":1}""");
    });
    clock.Now = new DateTimeOffset(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);
    var judges = new (string UserId, string Token)[Clients * JudgesPerClient];
    await ParallelAsync(judges.Length, 32, async i => judges[i] = await SignInAsync(http));

    // Unmeasured warm-up on judges of its own, so every phase runs compiled code and warm pools.
    long countedInWarmUp = 0;
    await ParallelAsync(WarmUpRequests, Clients, async i =>
    {
        var judge = await SignInAsync(http);
        await SendAsync(http, HttpMethod.Get, "fn/getTime", null, null);
        var text = await SendAsync(http, HttpMethod.Get, $"fn/getEntriesForVoting?challengeId={run}", judge.Token, null);
        var body = new JsonObject
        {
            ["challengeId"] = run,
            ["entries"] = new JsonArray([.. JsonNode.Parse(text)!.AsArray().Select(e => (JsonNode)new JsonObject { ["id"] = e!["id"]!.GetValue<string>(), ["like"] = false })]),
        };
        var answer = await SendAsync(http, HttpMethod.Put, "fn/sendVotingResult", judge.Token, body.ToJsonString());
        Interlocked.Add(ref countedInWarmUp, JsonNode.Parse(answer)!["counted"]!.GetValue<int>());
    });

    var bare = await MeasureAsync("bare GET /fn/getTime", c => _ => SendAsync(http, HttpMethod.Get, "fn/getTime", null, null));
    Console.WriteLine(bare);
    // Every serving of every judge is kept: each vote then answers one serving, as a player votes on what was
    // just put in front of them, so votes count (the first 30 of a judge's servings cover the run's 300
    // entries; later ones serve entries again, whose votes are refused as already counted).
    var served = Enumerable.Range(0, judges.Length).Select(_ => new List<string>[RequestsPerClient / JudgesPerClient]).ToArray();
    var entries = await MeasureAsync("getEntriesForVoting", c => async i =>
    {
        var judge = c * JudgesPerClient + i % JudgesPerClient;
        var text = await SendAsync(http, HttpMethod.Get, $"fn/getEntriesForVoting?challengeId={run}", judges[judge].Token, null);
        served[judge][i / JudgesPerClient] = [.. JsonNode.Parse(text)!.AsArray().Select(e => e!["id"]!.GetValue<string>())];
    });
    Console.WriteLine(entries);
    long countedVotes = 0;
    var votes = await MeasureAsync("sendVotingResult", c => async i =>
    {
        var judge = c * JudgesPerClient + i % JudgesPerClient;
        var body = new JsonObject
        {
            ["challengeId"] = run,
            ["entries"] = new JsonArray([.. served[judge][i / JudgesPerClient].Select((id, n) => (JsonNode)new JsonObject { ["id"] = id, ["like"] = n % 2 == 0 })]),
        };
        var answer = await SendAsync(http, HttpMethod.Put, "fn/sendVotingResult", judges[judge].Token, body.ToJsonString());
        Interlocked.Add(ref countedVotes, JsonNode.Parse(answer)!["counted"]!.GetValue<int>());
    });
    Console.WriteLine(votes);
    Console.WriteLine($"   entries counted by the votes: {countedVotes} of {votes.Requests * VotingService.EntriesPerRequest} sent");
    // Every counted vote must show in the entries' "seen" numbers, which may reach the tree a little after the answer.
    var counted = countedInWarmUp + countedVotes;
    var seen = 0L;
    for (var attempt = 0; attempt < 50 && seen != counted; attempt++)
    {
        if (attempt > 0)
            await Task.Delay(100);
        var runEntries = JsonNode.Parse(await SendAsync(http, HttpMethod.Get, $"db/challengeEntries/{run}", judges[0].Token, null))!.AsObject();
        seen = runEntries.Sum(e => e.Value!["seen"]!.GetValue<long>());
    }
    Console.WriteLine($"   \"seen\" in the tree: {seen} of {counted} counted{(seen == counted ? "" : " - COUNTS LOST OR DOUBLED")}");
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "   ratio to bare: getEntriesForVoting {0:P0}, sendVotingResult {1:P0}",
        entries.PerSecond / bare.PerSecond, votes.PerSecond / bare.PerSecond));

    await MeasureListenersAsync($"{Listeners} listeners told", host, host, run);
    if (connectionString is not null)
    {
        // A second instance on the same database writes; the listeners stay on the first.
        var otherFolder = Directory.CreateTempSubdirectory("garnish-bench-").FullName;
        await using (var other = await StartAsync(otherFolder))
        {
            await MeasureListenersAsync($"{Listeners} told, other writer", host, other, run);
        }
        Directory.Delete(otherFolder, true);
    }

    if (connectionString is not null)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection).ExecuteNonQueryAsync();
    }
    await host.StopAsync();
    Directory.Delete(folder, true);
}

// Each of 64 clients sends its requests one after another; latency is per request, throughput over the phase.
async Task<LoadFigures> MeasureAsync(string name, Func<int, Func<int, Task>> client)
{
    var latencies = new double[Clients][];
    var failures = 0;
    var total = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
    {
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
                Interlocked.Increment(ref failures);
            }
            latencies[c][i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    })));
    return new LoadFigures(name, Clients * RequestsPerClient, failures, total.Elapsed.TotalSeconds, [.. latencies.SelectMany(l => l)]);
}

// 1,000 open listener streams on one path of the instance listened to; one write by the writing instance (as the
// bots' plates join a run in voting); how long until each stream carries the new value.
async Task MeasureListenersAsync(string name, GarnishServerHost listened, GarnishServerHost writing, string run)
{
    var baseUrl = listened.BaseUrl;
    using var signIns = new HttpClient { BaseAddress = new Uri(baseUrl + "/") };
    var listener = await SignInAsync(signIns);
    var path = $"challengeEntries/{run}";
    var received = new double[Listeners];
    using var streams = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Listeners + 16 }) { BaseAddress = new Uri(baseUrl + "/"), Timeout = Timeout.InfiniteTimeSpan };
    using var done = new CancellationTokenSource(TimeSpan.FromSeconds(60));
    var ready = new CountdownEvent(Listeners);
    long writeStarted = 0;
    var readers = Enumerable.Range(0, Listeners).Select(i => Task.Run(async () =>
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "listen/" + path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", listener.Token);
        using var response = await streams.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, done.Token);
        using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(done.Token));
        var frames = 0;
        while (await reader.ReadLineAsync(done.Token) is { } line)
        {
            if (!line.StartsWith("data: ", StringComparison.Ordinal) || line == "data: null")
                continue;
            if (++frames == 1)
            {
                ready.Signal();
                continue;
            }
            if (line.Contains("listener-probe", StringComparison.Ordinal))
            {
                received[i] = Stopwatch.GetElapsedTime(Interlocked.Read(ref writeStarted)).TotalMilliseconds;
                return;
            }
        }
    })).ToArray();
    if (!ready.Wait(TimeSpan.FromSeconds(60)))
        throw new TimeoutException("listeners did not all connect");
    Interlocked.Exchange(ref writeStarted, Stopwatch.GetTimestamp());
    await writing.Services.GetRequiredService<TreeService>().SetAsync(path + "/listener-probe", JsonNode.Parse("""{"userId":"bot-plate-probe","url":"listener-probe","seen":0,"like":0}"""));
    await Task.WhenAll(readers);
    var figures = new LoadFigures(name, Listeners, received.Count(r => r == 0), 1, received);
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-28} p50 {1,6:F1} ms  p99 {2,6:F1} ms  last {3,6:F1} ms (from the write's start)",
        figures.Name, figures.Percentile(50), figures.Percentile(99), figures.Percentile(100)));
}
