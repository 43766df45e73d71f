using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Garnish.Engine.Services;
using Microsoft.AspNetCore.Connections;
using Npgsql;

namespace Garnish.Server;

/// <summary>
/// The server started on its own ("dotnet run --project src/Garnish.Server"). Every log line is JSON. Its
/// defaults suit a newcomer: its data in the per-user data folder, in a folder of its own beside the game's
/// built-in server's (two servers never share one database file), and the game's built content (catalog, weekly menus, currency packs, bot plates) found
/// in ".cache/content" above the working folder or above the server itself, where the game's build puts it.
/// A server that cannot start says why in one line and ends with exit code 1.
/// </summary>
internal static class StandaloneServer
{
    public const string DataFolderName = "standalone-server";
    private const string HostCategory = "Microsoft.Extensions.Hosting.Internal.Host";
    private static readonly string BuiltContent = Path.Combine(".cache", "content");

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Length > 0 && args[0] == Operators.OperatorCommand.Word)
            return await RunOperatorCommandAsync(args);
        // Settings: appsettings.json beside the server, then environment variables (Garnish__Name=value), then the command line.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole();
        // A start that fails is told in one line below; the host's own report of it, with its stack trace, would repeat it.
        var starting = new StrongBox<bool>(true);
        builder.Logging.AddFilter((category, level) => !(starting.Value && level >= LogLevel.Error && category == HostCategory));
        WebApplication app;
        Data.SqlStore store;
        try
        {
            (app, store) = await ServerApp.BuildAsync(builder, TimeProvider.System, ApplyDefaults);
        }
        catch (Exception fault) when (Reason(fault, builder) is { } reason)
        {
            return Refuse(reason);
        }
        await using (store)
        {
            try
            {
                await app.StartAsync();
            }
            catch (Exception fault) when (Reason(fault, builder) is { } reason)
            {
                await app.DisposeAsync();
                return Refuse(reason);
            }
            starting.Value = false;
            await app.WaitForShutdownAsync();
            await app.DisposeAsync();
        }
        return 0;
    }

    // "operator VERB [NAME]" and then the usual settings, read as the server reads them.
    private static async Task<int> RunOperatorCommandAsync(string[] args)
    {
        var words = args.Skip(1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args[(1 + words.Count)..], ContentRootPath = AppContext.BaseDirectory });
        try
        {
            var settings = ServerApp.ReadSettings(builder.Configuration, ApplyDefaults);
            return await Operators.OperatorCommand.RunAsync(words, settings, System.Console.In, System.Console.Out, System.Console.Error, !System.Console.IsInputRedirected);
        }
        catch (Exception fault) when (Reason(fault, builder) is { } reason)
        {
            await System.Console.Error.WriteLineAsync($"Garnish server cannot reach its database: {reason}");
            return 1;
        }
    }

    private static void ApplyDefaults(Settings.ServerSettings settings)
    {
        if (settings.DataFolder.Length == 0)
            settings.DataFolder = AppPaths.FromEnvironment().InData(DataFolderName);
        if (settings.ContentFolder.Length == 0)
            settings.ContentFolder = FindBuiltContent() ?? "";
    }

    private static string? FindBuiltContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var content = Path.Combine(dir.FullName, BuiltContent);
                if (Directory.Exists(Path.Combine(content, Catalogs.GameContent.BundleFolderName)))
                    return content;
            }
        }
        return null;
    }

    // What an operator can mend, in words; anything else is a fault of the server and ends it as such.
    private static string? Reason(Exception fault, WebApplicationBuilder builder) => fault switch
    {
        PostgresException { SqlState: PostgresErrorCodes.InvalidPassword or PostgresErrorCodes.InvalidAuthorizationSpecification } refused =>
            $"PostgreSQL refused the sign-in: {refused.MessageText} (check the password and user of PostgresConnectionString)",
        NpgsqlException database => $"cannot open the PostgreSQL database of PostgresConnectionString: {database.Message}",
        IOException { InnerException: AddressInUseException or SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } } =>
            $"cannot listen on {builder.Configuration["urls"] ?? "its address"}: the port is already in use (choose another with --urls)",
        IOException or UnauthorizedAccessException => $"cannot use its files: {fault.Message}",
        InvalidOperationException or FormatException or ArgumentException => $"a setting is wrong: {fault.Message}",
        _ => null,
    };

    private static int Refuse(string reason)
    {
        using (var logs = LoggerFactory.Create(logging => logging.AddJsonConsole()))
            logs.CreateLogger("Garnish.Server").LogCritical("Garnish server cannot start: {Reason}", reason);
        return 1;
    }
}
