using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Engine.Bundles;
using Garnish.Server.Settings;

namespace Garnish.Server.Catalogs;

/// <summary>
/// What the server takes from the game's content: the challenge catalog, the weekly menus, the store products
/// of the currency pack catalog and the bot plate pictures. Each comes from its own setting when that is set,
/// else from <see cref="ServerSettings.ContentFolder"/>, the game's built content (the catalogs in its
/// bundles under "AssetBundles", the pictures under "BotPlates"), read as the game reads them. A catalog that
/// is missing or does not read gives nothing and a log line; the server runs on without it.
/// </summary>
internal sealed class GameContent
{
    public const string BundleFolderName = "AssetBundles";
    public const string BotPlateFolderName = "BotPlates";

    private static readonly string[] CatalogNames = ["challenges", "weekly_menus", "currency_packs"];

    private GameContent(IReadOnlyList<CatalogChallenge> challenges, IReadOnlyList<WeeklyMenuSetting> weeklyMenus,
        IReadOnlyDictionary<string, decimal> storeProducts, string botPlateFolder)
    {
        Challenges = challenges;
        WeeklyMenus = weeklyMenus;
        StoreProducts = storeProducts;
        BotPlateFolder = botPlateFolder;
    }

    public IReadOnlyList<CatalogChallenge> Challenges { get; }
    public IReadOnlyList<WeeklyMenuSetting> WeeklyMenus { get; }

    /// <summary>Store product id to its price in US dollars.</summary>
    public IReadOnlyDictionary<string, decimal> StoreProducts { get; }

    /// <summary>Folder of the bot plate pictures; empty for none.</summary>
    public string BotPlateFolder { get; }

    public static GameContent Load(ServerSettings settings, ILogger logger)
    {
        var bundles = ReadBundles(settings.ContentFolder, logger);

        var (challengesJson, challengesSource) = Catalog(settings.CatalogPath, "challenges", bundles, settings.ContentFolder, logger);
        if (challengesSource is null)
            logger.LogWarning("No challenge catalog (set CatalogPath or ContentFolder); no runs are planned");
        var challenges = challengesSource is null ? [] : ChallengeCatalog.Parse(challengesJson, challengesSource, logger);

        var (packsJson, packsSource) = Catalog(settings.CurrencyCatalogPath, "currency_packs", bundles, settings.ContentFolder, logger);
        if (packsSource is null)
            logger.LogWarning("No currency pack catalog (set CurrencyCatalogPath or ContentFolder); the sandbox store sells nothing");
        var products = packsSource is null ? new Dictionary<string, decimal>() : CurrencyPackCatalog.Parse(packsJson, packsSource, logger);

        var menus = settings.WeeklyMenus.Count > 0 ? settings.WeeklyMenus : WeeklyMenuCatalog.Parse(Catalog("", "weekly_menus", bundles, settings.ContentFolder, logger).Json);

        var botPlates = settings.BotPlateFolder;
        if (botPlates.Length == 0 && settings.ContentFolder.Length > 0 && Directory.Exists(Path.Combine(settings.ContentFolder, BotPlateFolderName)))
            botPlates = Path.Combine(settings.ContentFolder, BotPlateFolderName);
        return new GameContent(challenges, menus, products, botPlates);
    }

    // A catalog from its file when one is set, else from the content's bundles; null source when there is none.
    private static (JsonNode? Json, string? Source) Catalog(string path, string entry, IReadOnlyDictionary<string, string> bundles, string contentFolder, ILogger logger)
    {
        var (text, source) = path.Length > 0 ? (ReadFile(path, logger), path) : (bundles.GetValueOrDefault(entry), $"\"{entry}\" of {contentFolder}");
        if (text is null)
            return (null, null);
        try
        {
            return (JsonNode.Parse(text), source);
        }
        catch (JsonException fault)
        {
            logger.LogError("Catalog {Source} does not read: {Error}", source, fault.Message);
            return (null, null);
        }
    }

    private static string? ReadFile(string path, ILogger logger)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            logger.LogError("Catalog {Path} does not read: {Error}", path, fault.Message);
            return null;
        }
    }

    // The catalogs the server reads, from the content's bundles, by name.
    private static Dictionary<string, string> ReadBundles(string contentFolder, ILogger logger)
    {
        var catalogs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (contentFolder.Length == 0)
            return catalogs;
        var folder = Path.Combine(contentFolder, BundleFolderName);
        if (!Directory.Exists(folder))
        {
            logger.LogWarning("Content folder {Folder} has no {Bundles} folder: no catalogs from it", contentFolder, BundleFolderName);
            return catalogs;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*.ab").Order(StringComparer.Ordinal))
        {
            try
            {
                using var bundle = ContentBundle.Open(file);
                foreach (var name in CatalogNames.Where(n => !catalogs.ContainsKey(n)))
                {
                    if (bundle.LoadText(name, BundleEntryKind.Catalog) is { } text)
                        catalogs[name] = text;
                }
            }
            catch (Exception fault) when (fault is IOException or UnauthorizedAccessException or BundleDamagedException)
            {
                logger.LogError("Content bundle {File} does not read: {Error}; its catalogs are left out", file, fault.Message);
            }
        }
        return catalogs;
    }
}
