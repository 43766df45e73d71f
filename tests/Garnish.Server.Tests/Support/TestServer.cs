using Garnish.Server.Functions;
using Microsoft.Extensions.DependencyInjection;
using Garnish.Server.Settings;
using Npgsql;

namespace Garnish.Server.Tests.Support;

/// <summary>A real server on a loopback port with its own data folder (and, on PostgreSQL, its own schema),
/// a hand-moved clock, and jobs that run only when the test asks.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public static readonly DateTimeOffset Monday = new(2030, 1, 7, 1, 0, 0, TimeSpan.Zero);

    private readonly string? schema;

    private TestServer(GarnishServerHost host, string folder, ManualClock clock, string? schema)
    {
        Host = host;
        Folder = folder;
        Clock = clock;
        this.schema = schema;
        Client = new ApiClient(new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/") });
    }

    public GarnishServerHost Host { get; }
    public string Folder { get; }
    public ManualClock Clock { get; }
    public ApiClient Client { get; }

    private const int PoolSize = 5;

    public static string CatalogPath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "catalog.json");
    public static string CurrencyCatalogPath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "currency_packs.json");

    public static async Task<TestServer> StartAsync(string engine, Action<ServerSettings>? configure = null, string? folder = null, ManualClock? clock = null, string? schema = null)
    {
        folder ??= Directory.CreateTempSubdirectory("garnish-server-").FullName;
        clock ??= new ManualClock(Monday);
        if (engine == StorageEngine.Postgres)
            schema ??= "t_" + Guid.NewGuid().ToString("N")[..16];
        var host = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = folder,
            FastMode = false,
            BotJudges = false,
            CatalogPath = CatalogPath,
            Clock = clock,
            Configure = settings =>
            {
                settings.CurrencyCatalogPath = CurrencyCatalogPath;
                // Every test signs up and votes from loopback in quick succession; the limit tests lower these.
                settings.SignUpsPerAddressPerHour = settings.SignInsPerAddressPerMinute = settings.SignInsPerAccountPerMinute = 100_000;
                settings.VotesPerUserPerMinute = settings.StreamsPerUser = 100_000;
                settings.PasswordIterations = 100_000;
                settings.JobIntervalSeconds = 3600;
                // Tests jump days ahead; tokens outlive that unless a test shortens them.
                settings.TokenLifetimeMinutes = 60 * 24 * 30;
                if (engine == StorageEngine.Postgres)
                {
                    // Test servers run side by side on one database server: each keeps a small pool, so that
                    // together they stay under its connection limit (a full pool queues its requests).
                    settings.PostgresConnectionString = StorageEngine.PostgresConnectionString + ";Maximum Pool Size=" + PoolSize;
                    settings.PostgresSchema = schema!;
                }
                configure?.Invoke(settings);
            },
        });
        return new TestServer(host, folder, clock, schema);
    }

    /// <summary>Stops this server and starts a new one on the same data folder, database and clock.</summary>
    public async Task<TestServer> RestartAsync(string engine, Action<ServerSettings>? configure = null)
    {
        await Host.StopAsync();
        Client.Http.Dispose();
        return await StartAsync(engine, configure, Folder, Clock, schema);
    }

    public Task RunJobsAsync() => Host.RunJobRoundAsync();

    /// <summary>Completes once the counts of the votes answered so far are in the tree.</summary>
    public Task CountsAppliedAsync() => Host.Services.GetRequiredService<VoteCounts>().RequestFold();

    public async ValueTask DisposeAsync()
    {
        Client.Http.Dispose();
        await Host.StopAsync();
        if (schema is not null)
        {
            await using var connection = new NpgsqlConnection(StorageEngine.PostgresConnectionString);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the OS is left to the temp folder's own clean-up.
        }
    }
}
