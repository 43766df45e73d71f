using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Garnish.Server.Data;
using Garnish.Server.Jobs;
using Garnish.Server.Relay;
using Garnish.Server.Settings;

namespace Garnish.Server;

/// <summary>A running Garnish server inside the calling process, on a loopback port.</summary>
public sealed class GarnishServerHost : IAsyncDisposable
{
    private const string PortFileName = "server-port";

    private readonly WebApplication app;
    private readonly SqlStore store;
    private int stopped;

    private GarnishServerHost(WebApplication app, SqlStore store, string baseUrl)
    {
        this.app = app;
        this.store = store;
        BaseUrl = baseUrl;
    }

    /// <summary>The server's address, such as "http://127.0.0.1:5123" (no trailing slash); the server
    /// functions are at BaseUrl + "/fn/".</summary>
    public string BaseUrl { get; }

    /// <summary>The running server's settings; the few read as the server goes (its fast mode, say) can be changed here.</summary>
    public ServerSettings Settings => app.Services.GetRequiredService<ServerSettings>();

    /// <summary>Starts the server and returns once it answers requests.</summary>
    public static async Task<GarnishServerHost> StartAsync(GarnishServerOptions options, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrWhiteSpace(options.DataFolder))
            throw new ArgumentException("GarnishServerOptions.DataFolder is required", nameof(options));
        Directory.CreateDirectory(options.DataFolder);
        var portFile = Path.Combine(options.DataFolder, PortFileName);
        var port = options.Port != 0 ? options.Port : RememberedFreePort(portFile);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true).SetMinimumLevel(options.MinimumLogLevel);
        builder.WebHost.UseUrls($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}");

        var (app, store) = await ServerApp.BuildAsync(builder, options.Clock, settings =>
        {
            settings.DataFolder = options.DataFolder;
            settings.FastMode = options.FastMode;
            settings.BotJudges = options.BotJudges;
            settings.ContentFolder = options.ContentFolder;
            settings.CatalogPath = options.CatalogPath;
            settings.BotPlateFolder = options.BotPlateFolder;
            options.Configure?.Invoke(settings);
        });
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
        var baseUrl = app.Urls.First().TrimEnd('/');
        if (options.Port == 0)
            await File.WriteAllTextAsync(portFile, new Uri(baseUrl).Port.ToString(CultureInfo.InvariantCulture), cancellationToken);
        var host = new GarnishServerHost(app, store, baseUrl);
        await app.Services.GetRequiredService<JobsWorker>().Started.WaitAsync(cancellationToken);
        await app.Services.GetRequiredService<ChangeRelay>().Listening.WaitAsync(cancellationToken);
        return host;
    }

    /// <summary>Stops taking requests, lets running ones finish, ends listener streams and closes storage.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1)
            return;
        await app.StopAsync(cancellationToken);
        await app.DisposeAsync();
        await store.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    /// <summary>Runs one round of the jobs now (planner, closer, bots).</summary>
    internal Task RunJobRoundAsync() => app.Services.GetRequiredService<JobsWorker>().RunRoundAsync();

    internal IServiceProvider Services => app.Services;

    // The port of the last start if it is free, else 0: the server then binds whatever port the system gives
    // it, so no other process can take a port between its choice and its use.
    private static int RememberedFreePort(string portFile)
    {
        if (File.Exists(portFile) && int.TryParse(File.ReadAllText(portFile).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var remembered)
            && remembered is > 0 and < 65536 && IsFree(remembered))
            return remembered;
        return 0;
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
