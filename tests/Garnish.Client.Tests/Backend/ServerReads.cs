using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Garnish.Client.Backend;

namespace Garnish.Client.Tests.Backend;

/// <summary>Looks at the server directly, beside the game, to see what the game's calls left there.</summary>
internal static class ServerReads
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Signs a game in anonymously and waits for its cloud record to load.</summary>
    public static BackendWorld SignedIn(Uri server)
    {
        var game = new BackendWorld(server);
        game.Run(game.Backend.Init);
        game.FramesUntil(() => game.Backend.IsLoaded && game.Backend.listOpenEntries is not null, "the sign-in, the cloud record and the open entries");
        return game;
    }

    /// <summary>The database value at the given keys, read as the game's user.</summary>
    public static JsonNode? Read(BackendWorld game, params string[] keys)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(game.Backend.auth!.Endpoints.ServerUrl, "db/" + BackendApp.KeyPath(keys)));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", game.Backend.auth.CurrentUser!.Token);
        using var response = Http.Send(request);
        response.EnsureSuccessStatusCode();
        return CloudJson.TryParse(new StreamReader(response.Content.ReadAsStream()).ReadToEnd());
    }

    /// <summary>Reads until <paramref name="ready"/> holds, running the game's frames meanwhile.</summary>
    public static JsonNode? ReadWhen(BackendWorld game, Func<JsonNode?, bool> ready, params string[] keys)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Frame();
            var value = Read(game, keys);
            if (ready(value))
                return value;
            Thread.Sleep(10);
        }
        throw new TimeoutException($"{string.Join('/', keys)} never became as expected");
    }

    public static byte[] Download(string url) => Http.GetByteArrayAsync(url).GetAwaiter().GetResult();

    /// <summary>The id of the run of <paramref name="challenge"/> open for entry now: players enter only those.</summary>
    public static string OpenRun(Uri server, string challenge)
    {
        var answer = CloudJson.TryParse(Http.GetStringAsync(new Uri(server, "fn/getChallengesForSubmission")).GetAwaiter().GetResult());
        return CloudJson.Children(answer?["result"]).Select(run => run.Value).First(run => CloudJson.Text(run?["challengeId"]) == challenge)!["id"]!.GetValue<string>();
    }

    /// <summary>Sends a push-topic message as the server's operator; answers how many streams it reached.</summary>
    public static int SendToTopic(Uri server, string topic, JsonNode data)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "push/send"))
        {
            Content = new StringContent(new JsonObject { ["topic"] = topic, ["data"] = data }.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Admin-Key", EmbeddedServerFixture.AdminKey);
        using var response = Http.Send(request);
        response.EnsureSuccessStatusCode();
        var answer = CloudJson.TryParse(new StreamReader(response.Content.ReadAsStream()).ReadToEnd());
        return answer!["delivered"]!.GetValue<int>();
    }

    /// <summary>A loopback port nothing listens on: a server that cannot be reached.</summary>
    public static int UnusedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
