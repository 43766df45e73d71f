/*
 * Stores each JPEG or PNG of the folder at a fixed path and collects its URL in a local
 * dictionary. That dictionary replaces the published one only when the whole folder is done, so
 * readers of Urls see the previous state or a complete import, and an import that throws changes
 * nothing they see.
 */
using Garnish.Server.Catalogs;
using Garnish.Server.Http;

namespace Garnish.Server.Objects;

/// <summary>The bot plates: every picture of the bot-plate folder, imported into storage at start under
/// "Bots/", by file name without extension.</summary>
internal sealed class BotPlateLibrary(GameContent content, ObjectStore objects, PublicAddress address, ILogger<BotPlateLibrary> logger)
{
    /// <summary>
    /// Volatile so that other threads see the swap; a published dictionary isn't modified
    /// afterwards.
    /// </summary>
    private volatile IReadOnlyDictionary<string, string> urls = new Dictionary<string, string>();

    public IReadOnlyDictionary<string, string> Urls => urls;

    public async Task ImportAsync()
    {
        if (content.BotPlateFolder.Length == 0)
            return;
        if (!Directory.Exists(content.BotPlateFolder))
        {
            logger.LogWarning("Bot plate folder {Folder} does not exist; runs get no bot plates", content.BotPlateFolder);
            return;
        }
        var imported = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // The fixed order settles clashes: "a.jpg" and "a.png" both have the name "a", and the
        // later one, "a.png", keeps the URL.
        foreach (var file in Directory.EnumerateFiles(content.BotPlateFolder).Order(StringComparer.Ordinal))
        {
            var bytes = await File.ReadAllBytesAsync(file);
            if (ImageKind.Detect(bytes) is not { } kind)
            {
                logger.LogWarning("Bot plate {File} is neither JPEG nor PNG; skipped", file);
                continue;
            }
            var name = ObjectPaths.SafeName(Path.GetFileNameWithoutExtension(file));
            var path = "Bots/" + name + kind.Extension;
            var token = await objects.PutKeepingTokenAsync(path, kind, bytes, "server");
            imported[name] = ObjectStore.Url(address.Base, path, token);
        }
        urls = imported;
        logger.LogInformation("Imported {Count} bot plates from {Folder}", imported.Count, content.BotPlateFolder);
    }
}
