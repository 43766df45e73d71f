/*
 * Assembles the web application in dependency order and hands it back unstarted, together with the
 * open database store. `BuildAsync` reads the settings, opens the store, registers the services
 * around those two objects, then builds the pipeline and maps the routes. The caller starts the
 * application and disposes the store once it has stopped. `ReadSettings` also serves the operator
 * command, which needs the same settings without a web server.
 */
using Garnish.Server.Analytics;
using Garnish.Server.Auth;
using Garnish.Server.Catalogs;
using Garnish.Server.ConsolePages;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Http;
using Garnish.Server.Jobs;
using Garnish.Server.Moderation;
using Garnish.Server.Objects;
using Garnish.Server.Purchases;
using Garnish.Server.Push;
using Garnish.Server.Relay;
using Garnish.Server.Settings;
using Garnish.Server.Standings;
using Garnish.Server.Tree;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;

namespace Garnish.Server;

/// <summary>Builds the server: settings, storage engine, services, routes. The command line and the
/// embedded host both come through here, so they are the same server.</summary>
internal static class ServerApp
{
    public const string SettingsSection = "Garnish";

    /// <summary>
    /// The container does not dispose objects registered as ready instances, so the returned store
    /// belongs to the caller; `StandaloneServer` holds it in an `await using` around the
    /// application's whole life.
    /// </summary>
    public static async Task<(WebApplication App, SqlStore Store)> BuildAsync(WebApplicationBuilder builder, TimeProvider clock, Action<ServerSettings>? adjust = null)
    {
        var settings = ReadSettings(builder.Configuration, adjust);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Kestrel has one limit for the whole server, so it must admit the larger of the two
            // sizes: with the defaults, max(1 MiB, 8 MiB) = 8 MiB. Kestrel alone therefore does
            // not hold ordinary requests to `MaxRequestBodyBytes`.
            kestrel.Limits.MaxRequestBodySize = Math.Max(settings.MaxRequestBodyBytes, settings.MaxUploadBytes);
            kestrel.AddServerHeader = false;
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(10));

        // Opened before the container exists, because the registrations below take the store
        // itself. A database that cannot be opened thus fails the build before any port is bound.
        var (store, dropped) = await OpenStoreAsync(settings);

        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(provider => GameContent.Load(settings, provider.GetRequiredService<ILogger<GameContent>>()));
        services.AddSingleton(clock);
        services.AddSingleton(store);
        // The key is loaded when first needed, so its log line goes out as the host's logging says.
        services.AddSingleton(provider => new TokenService(SigningKey.Load(settings, provider.GetRequiredService<ILogger<TokenService>>()), settings, clock));
        services.AddSingleton<AccountService>();
        services.AddSingleton<ChangeRelay>();
        // The factory returns the singleton registered above. `AddHostedService<ChangeRelay>()`
        // would register a second instance, and the one the host starts would not be the one other
        // services are given.
        services.AddHostedService(provider => provider.GetRequiredService<ChangeRelay>());
        services.AddSingleton<TreeService>();
        services.AddSingleton<VotingBoards>();
        services.AddSingleton<VoteCounts>();
        services.AddSingleton<VotingWrites>();
        services.AddSingleton<VotingService>();
        services.AddSingleton<ModerationState>();
        services.AddSingleton<ModerationService>();
        services.AddSingleton<Support.SupportDesk>();
        services.AddSingleton<Analytics.SegmentCounts>();
        services.AddSingleton<Analytics.AnalyticsReport>();
        services.AddSingleton<Health.InstanceRegistry>();
        services.AddSingleton<Health.HealthReport>();
        services.AddSingleton<Runs.RunOverview>();
        services.AddSingleton<Runs.RunCounter>();
        services.AddSingleton<Players.PlayerOverview>();
        services.AddSingleton<PastChallenges>();
        services.AddSingleton<Leaderboards>();
        services.AddSingleton<ResultClaims>();
        services.AddSingleton<PlayerSummaries>();
        services.AddSingleton<TopicService>();
        services.AddSingleton<ObjectStore>();
        services.AddSingleton<PublicAddress>();
        services.AddSingleton<RequestLimits>();
        services.AddSingleton<BotPlateLibrary>();
        services.AddSingleton<RunPlanner>();
        services.AddSingleton<RunCloser>();
        services.AddSingleton<EntryCleanup>();
        services.AddSingleton<RetentionPruner>();
        services.AddSingleton<BotActivity>();
        services.AddSingleton<JobsWorker>();
        services.AddHostedService(provider => provider.GetRequiredService<JobsWorker>());
        ConsoleSetup.AddServices(services, settings, store);

        var app = builder.Build();
        // The count waits until here because the application's logger exists only after `Build`.
        if (dropped > 0)
            app.Logger.LogWarning("Removed {Count} values under empty keys, which no rule allows, while moving the tree to a row per record", dropped);
        // Placed first, so that whatever runs later sees the client's address and scheme instead
        // of the proxy's.
        if (settings.TrustedProxies.Count > 0)
            app.UseForwardedHeaders(TrustedProxyHeaders(settings.TrustedProxies));
        app.UseMiddleware<ErrorBodyMiddleware>();
        app.MapGet("/health", async () =>
        {
            // A real round trip to the database, so "ok" is answered only when a query succeeds.
            await store.ReadAsync(c => Sql.ScalarAsync(c, null, "SELECT 1"));
            return Results.Ok(new { status = "ok", storage = store.Dialect.Name });
        });
        AuthEndpoints.Map(app);
        TreeEndpoints.Map(app);
        StorageEndpoints.Map(app);
        FunctionEndpoints.Map(app);
        StandingsEndpoints.Map(app);
        ResultEndpoints.Map(app);
        PushEndpoints.Map(app);
        AnalyticsEndpoints.Map(app);
        Support.SupportEndpoints.Map(app);
        PurchaseEndpoints.Map(app);
        ConsoleSetup.Map(app);
        Invites.InviteEndpoints.Map(app);

        // The bound addresses are certain only once the server has started; a configured port 0,
        // for example, has by then become a real port number.
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            app.Services.GetRequiredService<PublicAddress>().Listen(addresses?.FirstOrDefault());
            app.Logger.LogInformation("Garnish server listening on {Addresses} with {Storage}", string.Join(", ", addresses ?? []), store.Dialect.Name);
        });
        return (app, store);
    }

    // Only the proxies named are believed; a client's own X-Forwarded-For is ignored.
    private static ForwardedHeadersOptions TrustedProxyHeaders(IEnumerable<string> proxies)
    {
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        // The framework presets loopback as trusted. Both lists are emptied so that even a proxy
        // on the same machine counts only when it is named.
        options.KnownIPNetworks.Clear();
        options.KnownProxies.Clear();
        foreach (var proxy in proxies)
            options.KnownProxies.Add(System.Net.IPAddress.TryParse(proxy, out var address)
                ? address
                : throw new FormatException($"TrustedProxies: \"{proxy}\" is not an IP address"));
        return options;
    }

    /// <summary>The settings of the "Garnish" section, adjusted, with the data folder made.</summary>
    public static ServerSettings ReadSettings(IConfiguration configuration, Action<ServerSettings>? adjust)
    {
        var settings = configuration.GetSection(SettingsSection).Get<ServerSettings>() ?? new ServerSettings();
        // Runs before the check below, so a caller may supply the folder that the configuration
        // left empty, as `ApplyDefaults` does.
        adjust?.Invoke(settings);
        if (settings.DataFolder.Length == 0)
            throw new InvalidOperationException("DataFolder is required");
        // A relative folder is resolved against the working directory once, here, so later changes
        // of that directory cannot move the data.
        settings.DataFolder = Path.GetFullPath(settings.DataFolder);
        Directory.CreateDirectory(settings.DataFolder);
        return settings;
    }

    /// <summary>The database the settings name, its tables made or brought up to date, with how many stored values
    /// no rule allows were dropped on the way.</summary>
    public static async Task<(SqlStore Store, int Dropped)> OpenStoreAsync(ServerSettings settings)
    {
        // Any non-empty connection string selects PostgreSQL; the data folder is still required,
        // since a generated signing key is kept there.
        SqlStore store = settings.PostgresConnectionString.Length > 0
            ? await PostgresStore.OpenAsync(settings.PostgresConnectionString, settings.PostgresSchema)
            : new SqliteStore(Path.Combine(settings.DataFolder, "garnish.db"));
        try
        {
            return (store, await store.InitializeAsync());
        }
        catch
        {
            // Until the return, this method owns the store, so a failed initialization must
            // release it here. The bare `throw` keeps the exception's type, by which
            // `StandaloneServer` chooses its message.
            await store.DisposeAsync();
            throw;
        }
    }
}
