using System.Text.Json.Nodes;
using Garnish.Server.Operators;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;

namespace Garnish.Server.Tests.Support;

/// <summary>A server with an operator of its console and players who play as the game does: named profiles,
/// real plate pictures, entries, votes, analytics events and support messages.</summary>
public sealed class ConsoleWorld : IAsyncDisposable
{
    public const string Operator = "head_chef";
    public const string Password = "a long operator password";

    // The clock starts on Monday 2030-01-07 01:00: three-day entry windows start at midnight that day.
    public const string Run = "tomato_tower-20300107000000";
    public const string NextRun = "tomato_tower-20300110000000";
    public static readonly DateTimeOffset VotingOpen = new(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);
    public static readonly DateTimeOffset RunEnded = new(2030, 1, 12, 0, 0, 1, TimeSpan.Zero);

    private static readonly string[] ChefNames = ["Basil Brush", "Rosemary Thyme", "Olive Branch", "Sage Advice", "Pepper Pot", "Cora Ander", "Dill Pickles", "Sorrel Mint"];

    private readonly IReadOnlyList<byte[]> plates = BuiltContent.PlatePictures();
    private int made;

    private ConsoleWorld(TestServer server) => Server = server;

    public TestServer Server { get; }
    public ApiClient Api => Server.Client;
    public string ConsoleUrl => Server.Host.BaseUrl + "/console";

    public static async Task<ConsoleWorld> StartAsync(string engine, Action<Settings.ServerSettings>? configure = null)
    {
        var server = await TestServer.StartAsync(engine, configure);
        Assert.True(await server.Host.Services.GetRequiredService<OperatorAccounts>().AddAsync(Operator, Password));
        return new ConsoleWorld(server);
    }

    /// <summary>Signs the operator in on a new page and answers the page, on the runs.</summary>
    public async Task<IPage> SignInAsync(ConsoleBrowser browser)
    {
        var page = await browser.NewPageAsync();
        await page.GotoAsync(ConsoleUrl + "/runs");
        await page.FillAsync("input[name=name]", Operator);
        await page.FillAsync("input[name=password]", Password);
        await page.ClickAsync("button[type=submit]");
        try
        {
            // Reached once the answer to the redirect starts to arrive: the page's own load can lag far behind
            // on a busy machine, and the pages are read after their own navigation anyway.
            await page.WaitForURLAsync(ConsoleUrl + "/runs", new() { WaitUntil = WaitUntilState.Commit });
        }
        catch (TimeoutException)
        {
            // Say what the console answered instead (a refusal page, the form again with its problem).
            Assert.Fail($"the sign-in did not lead to the runs; the page at {page.Url} says: {await page.InnerTextAsync("body")}");
        }
        return page;
    }

    /// <summary>A new player with a named profile.</summary>
    public async Task<(Session Session, string Name)> NewPlayerAsync()
    {
        var player = await Api.SignInAnonymouslyAsync();
        var name = ChefNames[made++ % ChefNames.Length];
        var profile = new JsonObject { ["ProfileData"] = new JsonObject { ["name"] = name, ["title"] = "Commis Chef", ["mealsMade"] = 3 }, ["currency"] = new JsonObject { ["gold"] = 250, ["diamond"] = 12 } };
        Assert.Equal(System.Net.HttpStatusCode.NoContent, (await Api.PutAsync($"db/players/{player.UserId}", profile.ToJsonString(), player.Token)).Status);
        return (player, name);
    }

    /// <summary>The player's plate in <paramref name="run"/>, with a real picture, written as the game writes it; answers the entry key.</summary>
    public async Task<string> EnterAsync(Session player, string name, string run = Run, string challenge = "tomato_tower")
    {
        var upload = await Api.UploadAsync(plates[made % plates.Count], "type=ChallengeEntry&name=plate.jpg", player.Token);
        var url = upload.Json!["url"]!.GetValue<string>();
        var entry = new JsonObject
        {
            ["scheduleId"] = run, ["challengeId"] = challenge, ["userId"] = player.UserId, ["userName"] = name, ["userPicUrl"] = "",
            ["url"] = url, ["seen"] = 0, ["like"] = 0, ["version"] = 1,
        };
        var reply = await Api.PostAsync($"db/challengeEntries/{run}", entry.ToJsonString(), player.Token);
        var key = reply.Json?["name"]?.GetValue<string>() ?? throw new InvalidOperationException("entry refused: " + reply.Text);
        await Api.PutAsync($"db/playerOpenEntry/{player.UserId}/{key}", $$"""{"scheduleId":"{{run}}","dbLink":"challengeEntries/{{run}}/{{key}}"}""", player.Token);
        return key;
    }

    /// <summary>Players who each enter <paramref name="run"/>.</summary>
    public async Task<List<(Session Session, string Name, string Entry)>> EnterManyAsync(int count, string run = Run)
    {
        var players = new List<(Session, string, string)>();
        for (var i = 0; i < count; i++)
        {
            var (player, name) = await NewPlayerAsync();
            players.Add((player, name, await EnterAsync(player, name, run)));
        }
        return players;
    }

    /// <summary>The entries served to <paramref name="judge"/> in the run, by id; fails on a refusal.</summary>
    public async Task<List<string>> ServedAsync(Session judge, string run = Run)
    {
        var reply = await Api.GetAsync($"fn/getEntriesForVoting?challengeId={run}", judge.Token);
        return reply.Json is JsonArray served ? [.. served.Select(e => e!["id"]!.GetValue<string>())] : throw new InvalidOperationException(reply.Text);
    }

    /// <summary>Judges who each take what they are served and like the entries <paramref name="likes"/> picks.</summary>
    public async Task JudgeAsync(int judges, Func<string, bool> likes, string run = Run)
    {
        for (var j = 0; j < judges; j++)
        {
            var judge = await Api.SignInAnonymouslyAsync();
            var votes = new JsonArray([.. (await ServedAsync(judge, run)).Select(id => (JsonNode)new JsonObject { ["id"] = id, ["like"] = likes(id) })]);
            await Api.PutAsync("fn/sendVotingResult", new JsonObject { ["challengeId"] = run, ["entries"] = votes }.ToJsonString(), judge.Token);
        }
        await Server.CountsAppliedAsync();
    }

    public async Task SendEventsAsync(Session player, params string[] names)
    {
        var events = new JsonArray([.. names.Select(n => (JsonNode)new JsonObject
        {
            ["name"] = n,
            ["params"] = new JsonObject { ["pspC"] = "votes=3;mysteryVotes=1;pressureVotes=2;totalShares=0;totalInvites=0;", ["pspD"] = "averageStars=4.2;challengesSubmitted=2;challengesStarted=3;weeklyMenusCompleted=0;" },
        })]);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await Api.PostAsync("analytics", new JsonObject { ["events"] = events }.ToJsonString(), player.Token)).Status);
    }

    public async Task SendSupportAsync(Session player, string message)
        => Assert.Equal(System.Net.HttpStatusCode.OK, (await Api.PostAsync("support/messages",
            new JsonObject { ["message"] = message, ["email"] = "chef@example.org", ["language"] = "en", ["version"] = "1.0.0" }.ToJsonString(), player.Token)).Status);

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
