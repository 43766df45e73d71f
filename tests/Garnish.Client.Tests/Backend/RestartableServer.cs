using System.Text.Json.Nodes;
using Garnish.Server;

namespace Garnish.Client.Tests.Backend;

/// <summary>
/// A real server that a test stops and starts again on the same port and database, as a player's connection or
/// a hosted service comes and goes; it plans runs of the given challenges (none for an empty list).
/// </summary>
internal sealed class RestartableServer : IAsyncDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-restartable-server-").FullName;
    private readonly int _port = ServerReads.UnusedPort();
    private GarnishServerHost? _host;

    private RestartableServer()
    {
    }

    public Uri Url => new($"http://127.0.0.1:{_port}/");

    public static async Task<RestartableServer> StartAsync(params string[] challenges)
    {
        var server = new RestartableServer();
        await File.WriteAllTextAsync(server.CatalogPath, new JsonArray([.. challenges.Select(c => (JsonNode)new JsonObject { ["m_challengeId"] = c })]).ToJsonString());
        await server.StartAsync();
        return server;
    }

    private string CatalogPath => Path.Combine(_folder, "challenges.json");

    public async Task StartAsync()
    {
        _host = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = Path.Combine(_folder, "server"),
            CatalogPath = CatalogPath,
            Port = _port,
            FastMode = false,
            BotJudges = false,
            Configure = settings => settings.PasswordIterations = 100_000,
        });
    }

    public async Task StopAsync()
    {
        if (_host is null)
            return;
        await _host.StopAsync();
        _host = null;
    }

    /// <summary>One install in a folder that outlives it, signed in.</summary>
    public BackendWorld SignedIn(string root)
    {
        var game = new BackendWorld(Url, root);
        game.Run(game.Backend.Init);
        game.FramesUntil(() => game.Backend.IsLoaded, "the sign-in");
        return game;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
