using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Garnish.Engine.Services;
using Garnish.Server;

namespace Garnish.Tests.Shared;

/// <summary>
/// A backend with a history, for the game's past challenges and leaderboard: chefs (the game's player among
/// them) plated two mystery-box challenges six days ago, judges voted, and the runs have closed since. The server
/// runs on a clock set back while the history is made, then brought to the present, when its jobs close the
/// runs and build the leaderboards. The game's player is signed in through the data folder the game will use.
/// </summary>
public sealed class StandingsWorld : IAsyncDisposable
{
    public const string PlayerName = "Gigi Parmesan";
    public static readonly string[] ChefNames = ["Basil Brush", "Rosemary Thyme", "Olive Branch", "Sage Advice", "Pepper Pot", "Cora Ander", "Dill Pickles"];

    // Each run's places by chef, the player being chef 1: second in the first run, third in the second. Judge j of
    // eight likes the plates placed j-th from last or better, so the places give ratings 5, 4.75, 4.5 ... 3.25, and
    // the board's averages put the player second, after the chef who won both.
    private static readonly int[][] Places = [[1, 2, 3, 4, 5, 6, 7, 8], [1, 3, 4, 2, 5, 6, 7, 8]];
    public const int PlayerPlaceInFirstRun = 2;
    public const int PlayerPlaceInSecondRun = 3;
    public const int PlayerBoardPlace = 2;

    private static readonly TimeSpan Back = TimeSpan.FromDays(6);

    private readonly GarnishServerHost _host;
    private readonly HttpClient _http;

    private StandingsWorld(GarnishServerHost host, string playerId, IReadOnlyList<string> runs)
    {
        _host = host;
        _http = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/") };
        PlayerId = playerId;
        Runs = runs;
    }

    public string BaseUrl => _host.BaseUrl;
    public string PlayerId { get; }

    /// <summary>The two closed runs, the first one first.</summary>
    public IReadOnlyList<string> Runs { get; }

    /// <summary>Makes the history; <paramref name="gameData"/> is the data folder the game will play in.</summary>
    public static async Task<StandingsWorld> StartAsync(string serverFolder, string contentFolder, string gameData)
    {
        var clock = new ShiftedClock(-Back);
        var host = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = serverFolder,
            ContentFolder = contentFolder,
            FastMode = false,
            BotJudges = false,
            Clock = clock,
            Configure = settings =>
            {
                settings.JobIntervalSeconds = 0.5;
                settings.TokenLifetimeMinutes = 60 * 24 * 30;
                settings.LeaderboardMinPlates = 2;
                // Bot plates stay out of the picture: the plates here are the chefs'.
                settings.BotPlatesPerRun = 0;
                settings.SignUpsPerAddressPerHour = settings.VotesPerUserPerMinute = 100_000;
            },
        });
        using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/") };
        var open = JsonNode.Parse(await http.GetStringAsync("fn/getChallengesForSubmission"))!["result"]!.AsArray()
            .Select(r => (Id: r!["id"]!.GetValue<string>(), Challenge: r["challengeId"]!.GetValue<string>(), Weekly: r["weeklyId"]!.GetValue<string>(), StartVote: r["startVote"]!.GetValue<string>()))
            .Where(r => r.Weekly.Length == 0 && r.Challenge.StartsWith("mb_", StringComparison.Ordinal))
            .OrderBy(r => r.Challenge, StringComparer.Ordinal).Take(2).ToList();
        var plates = Directory.GetFiles(Path.Combine(contentFolder, "BotPlates"), "*.jpg").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();

        var chefs = new List<Chef>();
        foreach (var name in ChefNames)
            chefs.Add(await SignUpAsync(http, name));
        var player = await SignUpAsync(http, PlayerName);
        chefs.Insert(1, player);
        var entries = new Dictionary<string, int>[open.Count];
        for (var r = 0; r < open.Count; r++)
        {
            entries[r] = new Dictionary<string, int>();
            for (var c = 0; c < chefs.Count; c++)
                entries[r][await EnterAsync(http, chefs[c], open[r].Id, open[r].Challenge, plates[(r * chefs.Count + c * 5) % plates.Count])] = c;
        }

        clock.Offset = DateTimeOffset.Parse(open[0].StartVote, CultureInfo.InvariantCulture).AddHours(1) - DateTimeOffset.UtcNow;
        for (var j = 0; j < chefs.Count; j++)
        {
            var judge = await SignUpAsync(http, "Judge " + j);
            for (var r = 0; r < open.Count; r++)
            {
                var served = JsonNode.Parse(await SendAsync(http, HttpMethod.Get, $"fn/getEntriesForVoting?challengeId={open[r].Id}", judge.Token))!.AsArray()
                    .Select(e => e!["id"]!.GetValue<string>());
                var votes = new JsonArray([.. served.Select(id => (JsonNode)new JsonObject { ["id"] = id, ["like"] = Places[r][entries[r][id]] <= chefs.Count - j })]);
                await SendAsync(http, HttpMethod.Put, "fn/sendVotingResult", judge.Token, new JsonObject { ["challengeId"] = open[r].Id, ["entries"] = votes }.ToJsonString());
            }
        }

        // The present: the next rounds of the jobs close both runs and build the boards.
        clock.Offset = TimeSpan.Zero;
        var world = new StandingsWorld(host, player.Id, [.. open.Select(r => r.Id)]);
        await world.WaitForHistoryAsync(player.Token);
        await WriteSessionAsync(gameData, player);
        return world;
    }

    private async Task WaitForHistoryAsync(string token)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            var past = JsonNode.Parse(await SendAsync(_http, HttpMethod.Get, "fn/getPastChallenges", token))!["result"]!.AsArray();
            var board = JsonNode.Parse(await SendAsync(_http, HttpMethod.Get, "fn/getLeaderboard?period=week", token))!;
            if (past.Count >= Runs.Count && board["own"] is not null)
                return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the runs did not close: " + past.ToJsonString());
            await Task.Delay(200);
        }
    }

    private sealed record Chef(string Id, string Token, string RefreshToken, string Name);

    private static async Task<Chef> SignUpAsync(HttpClient http, string name)
    {
        var session = JsonNode.Parse(await (await http.PostAsync("auth/anonymous", null)).Content.ReadAsStringAsync())!;
        var chef = new Chef(session["userId"]!.GetValue<string>(), session["token"]!.GetValue<string>(), session["refreshToken"]!.GetValue<string>(), name);
        await SendAsync(http, HttpMethod.Put, $"db/players/{chef.Id}/ProfileData/name", chef.Token, JsonValue.Create(name).ToJsonString());
        return chef;
    }

    private static async Task<string> EnterAsync(HttpClient http, Chef chef, string run, string challenge, byte[] plate)
    {
        using var upload = new HttpRequestMessage(HttpMethod.Post, "storage/upload?type=ChallengeEntry&name=plate") { Content = new ByteArrayContent(plate) };
        upload.Content.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
        upload.Headers.Authorization = new AuthenticationHeaderValue("Bearer", chef.Token);
        var url = JsonNode.Parse(await (await http.SendAsync(upload)).Content.ReadAsStringAsync())!["url"]!.GetValue<string>();
        var entry = new JsonObject
        {
            ["scheduleId"] = run, ["challengeId"] = challenge, ["userId"] = chef.Id, ["userName"] = chef.Name, ["userPicUrl"] = "",
            ["url"] = url, ["seen"] = 0, ["like"] = 0, ["version"] = 1,
        };
        return JsonNode.Parse(await SendAsync(http, HttpMethod.Post, $"db/challengeEntries/{run}", chef.Token, entry.ToJsonString()))!["name"]!.GetValue<string>();
    }

    private static async Task<string> SendAsync(HttpClient http, HttpMethod method, string path, string token, string? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return response.IsSuccessStatusCode ? text : throw new InvalidOperationException($"{method} {path}: {(int)response.StatusCode} {text}");
    }

    // The game keeps its sign-in in its data folder: it starts as the player the history was made with.
    private static async Task WriteSessionAsync(string gameData, Chef player)
    {
        Directory.CreateDirectory(gameData);
        var kept = new JsonObject
        {
            ["userId"] = player.Id,
            ["token"] = player.Token,
            ["refreshToken"] = player.RefreshToken,
            ["expires"] = DateTime.UtcNow.AddDays(20).ToString("O", CultureInfo.InvariantCulture),
        };
        await File.WriteAllTextAsync(Path.Combine(gameData, "backend-session.json"), kept.ToJsonString());
        // The backend manager keeps a kept sign-in only when the preferences name the same player.
        var prefs = new Preferences(Path.Combine(gameData, Preferences.FileName));
        prefs.SetString("FirebaseUserId", player.Id);
        prefs.Save();
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        await _host.DisposeAsync();
    }
}
