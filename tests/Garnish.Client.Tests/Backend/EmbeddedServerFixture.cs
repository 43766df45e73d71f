using System.Text.Json.Nodes;
using Garnish.Server;

namespace Garnish.Client.Tests.Backend;

/// <summary>The real server, started in this process on a loopback port with SQLite in a folder of its own.</summary>
public sealed class EmbeddedServerFixture : IAsyncLifetime
{
    /// <summary>Lets the tests send push-topic messages.</summary>
    public const string AdminKey = "client-tests-admin-key";

    /// <summary>Remote configuration values other than the game's defaults, so that reading them shows.</summary>
    public static readonly Dictionary<string, string> RemoteConfig = new()
    {
        ["prereg_award_active"] = "true",
        ["prereg_milestone_reach"] = "12",
    };

    /// <summary>Challenges of the server's catalog; players enter their runs open now (days last days).</summary>
    public static readonly string[] Challenges = ["mb_cheese_please", "tarte & tatin+1%"];

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-cloud-server-").FullName;
    private GarnishServerHost? _host;

    public Uri Url => new(Host.BaseUrl + "/");
    public GarnishServerHost Host => _host ?? throw new InvalidOperationException("the server has not started");

    public async Task InitializeAsync()
    {
        var catalog = Path.Combine(_folder, "challenges.json");
        await File.WriteAllTextAsync(catalog, new JsonArray([.. Challenges.Select(id => (JsonNode)new JsonObject { ["m_challengeId"] = id })]).ToJsonString());
        _host = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = Path.Combine(_folder, "server"),
            CatalogPath = catalog,
            FastMode = false,
            BotJudges = false,
            Configure = settings =>
            {
                settings.PasswordIterations = 100_000;
                settings.AdminKey = AdminKey;
                settings.RemoteConfig = new Dictionary<string, string>(RemoteConfig);
            },
        });
    }

    public async Task DisposeAsync()
    {
        if (_host is not null)
            await _host.StopAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
