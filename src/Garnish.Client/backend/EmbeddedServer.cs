using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;
using Garnish.Server;

namespace Garnish.Client.Backend;

/// <summary>
/// The server the game starts inside itself when no --backend is given: loopback, SQLite in the data folder,
/// the game's content (catalogs, weekly menus, currency packs, bot plates) and bot judges for a single player.
/// </summary>
public static class EmbeddedServer
{
    public const string FolderName = "server";

    /// <summary>
    /// Starts the server on the game's content (its catalogs, weekly menus, currency packs and bot plates);
    /// null (with an error line) when it cannot start. Its schedules run in real days; <paramref name="fastDays"/>
    /// makes a day last a minute.
    /// </summary>
    public static GarnishServerHost? Start(AppPaths paths, bool fastDays = false)
    {
        var folder = paths.InData(FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            var host = GarnishServerHost.StartAsync(new GarnishServerOptions
            {
                DataFolder = folder,
                ContentFolder = paths.ContentFolder,
                FastMode = fastDays,
                // No operator signs in to a player's own server: its pages would only cost memory and start-up.
                Configure = settings => settings.OperatorConsole = false,
            }).GetAwaiter().GetResult();
            Log.Info($"EmbeddedServer: serving on {host.BaseUrl} with its data in {folder}{(fastDays ? ", a day lasting a minute" : "")}");
            return host;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException or ArgumentException)
        {
            Log.Error($"EmbeddedServer: the built-in server cannot start: {failure.Message}");
            return null;
        }
    }
}
