using System.Globalization;
using Garnish.Server.Settings;
using Npgsql;

namespace Garnish.Server.Bench;

/// <summary>
/// The real server as the benches start it on one engine: a folder of its own with a one-dish catalog, on
/// PostgreSQL a schema of its own, a clock the bench sets, the jobs left to the bench and sessions that last the
/// whole bench. Disposing it stops every instance, drops the schema and deletes the folder.
/// </summary>
internal sealed class BenchServer : IAsyncDisposable
{
    public const string Dish = "bench_dish";

    private readonly string catalog;
    private readonly string signingKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
    private readonly Action<ServerSettings> configure;

    private BenchServer(string folder, string? connectionString, string schema, Action<ServerSettings> configure)
    {
        Folder = folder;
        ConnectionString = connectionString;
        Schema = schema;
        catalog = Path.Combine(folder, "catalog.json");
        this.configure = configure;
    }

    public string Folder { get; }

    /// <summary>The PostgreSQL database, or null on SQLite.</summary>
    public string? ConnectionString { get; }

    public string Schema { get; }

    public SettableClock Clock { get; } = new(new DateTimeOffset(2030, 1, 7, 1, 0, 0, TimeSpan.Zero));

    public GarnishServerHost Host { get; private set; } = null!;

    /// <summary>The value of <paramref name="name"/> on the command line, or null.</summary>
    public static string? Option(string[] args, string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();

    public static int Option(string[] args, string name, int otherwise)
        => Option(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : otherwise;

    /// <summary>Runs <paramref name="runEngine"/> for each engine of "--engines" (SQLite and PostgreSQL unless
    /// told), handing it the PostgreSQL connection string ("--postgres" or GARNISH_TEST_POSTGRES) or null.</summary>
    public static async Task ForEachEngineAsync(string[] args, Func<string, string?, Task> runEngine)
    {
        var postgres = Option(args, "--postgres") ?? Environment.GetEnvironmentVariable("GARNISH_TEST_POSTGRES");
        foreach (var engine in (Option(args, "--engines") ?? "sqlite,postgres").Split(','))
        {
            if (engine != "postgres")
                await runEngine(engine, null);
            else if (string.IsNullOrEmpty(postgres))
                Console.WriteLine("PostgreSQL: skipped (no --postgres connection string and no GARNISH_TEST_POSTGRES)");
            else
                await runEngine(engine, postgres);
        }
    }

    /// <summary>Starts the server in a new folder named after <paramref name="name"/>; <paramref name="configure"/>
    /// adds the bench's own settings (its rate limits, say).</summary>
    public static async Task<BenchServer> StartAsync(string name, string? connectionString, Action<ServerSettings>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory($"garnish-{name}-bench-").FullName;
        var server = new BenchServer(folder, connectionString, $"{name}_{Guid.NewGuid():N}"[..(name.Length + 13)], configure ?? (_ => { }));
        try
        {
            await File.WriteAllTextAsync(server.catalog, $$"""[{"m_challengeId":"{{Dish}}","m_challengeType":0}]""");
            server.Host = await server.StartInstanceAsync("data");
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>Another instance in a data folder of its own, on the same database where that is PostgreSQL;
    /// sessions opened on one work on the other. The caller disposes it.</summary>
    public Task<GarnishServerHost> StartInstanceAsync(string dataFolder) => GarnishServerHost.StartAsync(new GarnishServerOptions
    {
        DataFolder = Path.Combine(Folder, dataFolder),
        CatalogPath = catalog,
        BotJudges = false,
        Clock = Clock,
        Configure = s =>
        {
            s.JobIntervalSeconds = 3600;
            s.TokenSigningKey = signingKey;
            s.TokenLifetimeMinutes = 60 * 24 * 30;
            if (ConnectionString is not null)
            {
                s.PostgresConnectionString = ConnectionString;
                s.PostgresSchema = Schema;
            }
            configure(s);
        },
    });

    /// <summary>A client of the server that keeps its connections for the whole bench.</summary>
    public HttpClient Client(int connections, TimeSpan timeout) => new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
    {
        BaseAddress = new Uri(Host.BaseUrl + "/"),
        Timeout = timeout,
    };

    // The server stops before its tables go.
    public async ValueTask DisposeAsync()
    {
        if (Host is not null)
            await Host.DisposeAsync();
        if (ConnectionString is not null)
        {
            await using var connection = new NpgsqlConnection(ConnectionString);
            await connection.OpenAsync();
            await new NpgsqlCommand($"DROP SCHEMA IF EXISTS {Schema} CASCADE", connection).ExecuteNonQueryAsync();
        }
        Directory.Delete(Folder, recursive: true);
    }
}
