using System.Text.Json.Nodes;
using Garnish.Engine.Assets;
using Garnish.Engine.Bundles;
using Garnish.Engine.Hosting;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;
using Garnish.Server;
using Garnish.Server.Settings;

namespace Garnish.Client.Backend;

/// <summary>
/// The server the game starts inside itself when no --backend is given: loopback, SQLite in the data folder,
/// the challenge catalog and weekly menus of the content, bot plates and bot judges for a single player.
/// </summary>
public static class EmbeddedServer
{
    public const string FolderName = "server";

    /// <summary>
    /// Starts the server with the catalogs of the content bundles; null (with an error line) when it cannot
    /// start. It reads the bundles through an asset library of its own, so it can run beside the window opening.
    /// Its schedules run in real days; <paramref name="fastDays"/> makes a day last a minute.
    /// </summary>
    public static GarnishServerHost? Start(AppPaths paths, bool fastDays = false)
    {
        var folder = paths.InData(FolderName);
        try
        {
            using var fonts = new FontLibrary();
            using var assets = new AssetLibrary(fonts);
            assets.OpenFolder(GameRuntime.BundleFolder(paths));
            Directory.CreateDirectory(folder);
            var catalogPath = "";
            if (assets.LoadText("challenges", BundleEntryKind.Catalog) is { } catalog)
            {
                catalogPath = Path.Combine(folder, "challenges.json");
                File.WriteAllText(catalogPath, catalog);
            }
            var weeklyMenus = WeeklyMenus(assets.LoadText("weekly_menus", BundleEntryKind.Catalog));
            var host = GarnishServerHost.StartAsync(new GarnishServerOptions
            {
                DataFolder = folder,
                CatalogPath = catalogPath,
                BotPlateFolder = Directory.Exists(paths.InContent("BotPlates")) ? paths.InContent("BotPlates") : "",
                FastMode = fastDays,
                Configure = settings => settings.WeeklyMenus = weeklyMenus,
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

    // The content's weekly menus: [{ "title": term, "challenges": [ids] }].
    private static List<WeeklyMenuSetting> WeeklyMenus(string? json) =>
        CloudJson.Children(CloudJson.TryParse(json))
            .Select(menu => menu.Value as JsonObject)
            .OfType<JsonObject>()
            .Select(menu => new WeeklyMenuSetting
            {
                Title = CloudJson.Text(menu["title"]) ?? "",
                Challenges = CloudJson.Children(menu["challenges"]).Select(c => CloudJson.Text(c.Value)).OfType<string>().ToList(),
            })
            .Where(menu => menu.Challenges.Count > 0)
            .ToList();
}
