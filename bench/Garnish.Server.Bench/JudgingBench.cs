using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Auth;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Jobs;
using Garnish.Server.Tree;
using Microsoft.Extensions.DependencyInjection;
using static Garnish.Server.Bench.BenchHttp;

namespace Garnish.Server.Bench;

/// <summary>
/// Judging at the size of a long-standing player: a chef with <see cref="ClosedRuns"/> judged entries, each closed
/// in a run of <see cref="OthersPerRun"/> other chefs, opens the judging list (the runs open for voting) and the
/// results list (its closed entries, as the game asks for them), one request at a time beside the bare endpoint;
/// then the closer closes a run of <see cref="BigRun"/> entries, each served to ten judges, timed on its own. The
/// lists are asked again once that run's entries are in the tree too. Entries and servings are written straight
/// to the tree and the tables, as the closer only reads them.
/// Usage: dotnet run -c Release --project bench/Garnish.Server.Bench -- --judging [--entries N]
/// [--engines sqlite,postgres] [--postgres "connection string"].
/// </summary>
internal sealed class JudgingBench(int bigRun)
{
    private const int ClosedRuns = 50;
    private const int OthersPerRun = 20;
    private const int ServingsPerEntry = 10;
    private const int RowsPerInsert = 5000;
    private const int OpenEntriesPerWrite = 500;
    private const int WarmUp = 30;
    private const int Measured = 300;
    private static readonly DateTimeOffset Monday = new(2030, 1, 7, 0, 0, 0, TimeSpan.Zero);

    private int BigRun { get; } = bigRun;

    public static async Task RunAsync(string[] args)
    {
        var entries = BenchServer.Option(args, "--entries", 10_000);
        Console.WriteLine($"== judging: a chef with {ClosedRuns} closed entries; the closer on a run of {entries} entries, {ServingsPerEntry} servings each");
        await BenchServer.ForEachEngineAsync(args, new JudgingBench(entries).RunEngineAsync);
    }

    private async Task RunEngineAsync(string engine, string? connectionString)
    {
        await using var server = await BenchServer.StartAsync("judging", connectionString);
        var (host, clock) = (server.Host, server.Clock);
        using var http = server.Client(16, TimeSpan.FromMinutes(2));
        Console.WriteLine($"== {engine}");
        var tree = host.Services.GetRequiredService<TreeService>();
        var chef = await SignInAsync(http);

        // Runs a day apart, each voted on for a day: the chef's 50 past ones, the big one and one open for voting.
        var schedule = new JsonObject();
        var past = Enumerable.Range(0, ClosedRuns).Select(r => RunId(r)).ToList();
        var big = RunId(ClosedRuns);
        foreach (var (run, r) in past.Append(big).Append(RunId(ClosedRuns + 1)).Select((run, r) => (run, r)))
            schedule[run] = Schedule(r);
        await tree.SetAsync("challengeSched", schedule);
        var seeding = Stopwatch.StartNew();
        for (var r = 0; r < ClosedRuns; r++)
            await SeedRunAsync(tree, past[r], [chef.UserId, .. Enumerable.Range(0, OthersPerRun).Select(i => $"other{r:D2}x{i:D3}")]);
        await SeedRunAsync(tree, big, [.. Enumerable.Range(0, BigRun).Select(i => $"entrant{i:D6}")]);
        await SeedServingsAsync(host.Services.GetRequiredService<SqlStore>(), big);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "   seeded {0} runs of {1} and one of {2} entries in {3:F1} s",
            ClosedRuns, OthersPerRun + 1, BigRun, seeding.Elapsed.TotalSeconds));

        // Each past run closes an hour after its end; then the last run is in voting and the big one due.
        var closer = host.Services.GetRequiredService<RunCloser>();
        for (var r = 0; r < ClosedRuns; r++)
        {
            clock.Now = Start(r + 2) + TimeSpan.FromHours(1);
            await closer.CloseDueAsync(clock.Now);
        }
        clock.Now = Start(ClosedRuns + 2) + TimeSpan.FromHours(12);
        Check((await tree.ReadAsync("playerClosedEntry/" + chef.UserId) as JsonObject)?.Count == ClosedRuns, $"the chef has {ClosedRuns} closed entries");
        var results = $"db/playerClosedEntry/{chef.UserId}?orderBy=timestamp&limitToLast=30";
        // Fifty days on, the chef's session is a new one.
        var token = host.Services.GetRequiredService<TokenService>().Issue(chef.UserId).token;
        await MeasureListsAsync(http, token, results, "before the big run's close");

        var closing = Stopwatch.StartNew();
        await closer.CloseDueAsync(clock.Now);
        var closeSeconds = closing.Elapsed.TotalSeconds;
        var closed = await tree.ReadAsync("playerClosedEntry/entrant000000") as JsonObject;
        Check(closed?.Count == 1 && await tree.ReadAsync("challengeEntries/" + big) is null, "the big run closed");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "   closer: a run of {0} entries ({1} servings) closed in {2:F2} s",
            BigRun, BigRun * ServingsPerEntry, closeSeconds));
        await MeasureListsAsync(http, token, results, $"with the {BigRun} closed entries beside them");
    }

    private static async Task MeasureListsAsync(HttpClient http, string token, string results, string when)
    {
        Console.WriteLine($"   {when}: one request at a time; p50, p95, p99 and max in ms");
        Console.WriteLine(await MeasureAsync(http, "bare GET /fn/getTime", "fn/getTime", null, "T"));
        Console.WriteLine(await MeasureAsync(http, "judging list (getChallengesForVoting)", "fn/getChallengesForVoting", token, RunId(ClosedRuns + 1)));
        Console.WriteLine(await MeasureAsync(http, $"results list ({ClosedRuns} closed, last 30)", results, token, RunId(ClosedRuns - 1) + "\"")); // the latest closed entry is among the last 30
    }

    private static async Task<string> MeasureAsync(HttpClient http, string name, string path, string? token, string expect)
    {
        var figures = new LoadFigures(name, Measured, 0, 1, await OneAtATimeAsync(http, path, token, expect, WarmUp, Measured));
        return string.Format(CultureInfo.InvariantCulture, "   {0,-40} p50 {1,7:F2}  p95 {2,7:F2}  p99 {3,7:F2}  max {4,7:F2}",
            name, figures.Percentile(50), figures.Percentile(95), figures.Percentile(99), figures.Percentile(100));
    }

    // A run's entries, each with its author's open entry, as the game leaves them at the end of voting.
    private static async Task SeedRunAsync(TreeService tree, string run, IReadOnlyList<string> authors)
    {
        var entries = new JsonObject();
        var open = new List<(string, JsonNode?)>();
        for (var i = 0; i < authors.Count; i++)
        {
            var key = $"-{run[^14..]}e{i:D6}";
            var seen = 8 + i % 9;
            entries[key] = new JsonObject
            {
                ["scheduleId"] = run, ["challengeId"] = BenchServer.Dish, ["userId"] = authors[i], ["userName"] = "Chef " + authors[i],
                ["userPicUrl"] = "", ["url"] = "https://pictures.example/plate.jpg", ["seen"] = seen, ["like"] = i * 7 % (seen + 1), ["version"] = 1,
                ["timestamp"] = Monday.ToUnixTimeMilliseconds(),
            };
            open.Add(($"playerOpenEntry/{authors[i]}/{key}", new JsonObject { ["scheduleId"] = run, ["dbLink"] = $"challengeEntries/{run}/{key}" }));
        }
        await tree.SetAsync("challengeEntries/" + run, entries);
        // Writes of a few hundred records each, as the locks of one statement are bounded.
        foreach (var chunk in open.Chunk(OpenEntriesPerWrite))
            await tree.WriteAsync(chunk);
    }

    // Every entry of the run served to ten judges of a hundred each, nine votes in ten counted.
    private async Task SeedServingsAsync(SqlStore store, string run)
    {
        var elements = string.Format(CultureInfo.InvariantCulture, store.Dialect.JsonElements, "@rows");
        var rows = Enumerable.Range(0, BigRun * ServingsPerEntry).Select(n =>
        {
            var (entry, judge) = (n / ServingsPerEntry, n % (BigRun * ServingsPerEntry / 100));
            return (JsonNode)new JsonArray(run, $"judge{judge:D6}", n / (BigRun * ServingsPerEntry / 100) + 0L, $"challengeEntries/{run}/-{run[^14..]}e{entry:D6}", n % 10 == 0 ? 0 : 1);
        });
        foreach (var chunk in rows.Chunk(RowsPerInsert))
        {
            await store.WriteAsync(async (c, t) => await Sql.ExecuteAsync(c, t,
                $"INSERT INTO servings (run, uid, seq, entry, counted) SELECT value ->> 0, value ->> 1, CAST(value ->> 2 AS BIGINT), value ->> 3, CAST(value ->> 4 AS INTEGER) FROM {elements} WHERE true",
                ("@rows", new JsonArray(chunk).ToJsonString())));
        }
    }

    private static DateTimeOffset Start(int r) => Monday.AddDays(r);

    private static string RunId(int r) => $"{BenchServer.Dish}-{Start(r):yyyyMMddHHmmss}";

    // Run r is open for entry on its day and for voting on the next.
    private static JsonObject Schedule(int r) => new()
    {
        ["challengeId"] = BenchServer.Dish, ["title"] = "Bench dish", ["weeklyId"] = "",
        ["start"] = ScheduleRecord.Text(Start(r)), ["startVote"] = ScheduleRecord.Text(Start(r + 1)), ["end"] = ScheduleRecord.Text(Start(r + 2)),
    };
}
