namespace Garnish.Content.Build;

/// <param name="ContentFolder">The authored content folder (the repository's content/).</param>
/// <param name="OutputFolder">Receives AssetBundles/, BotPlates/ and ContactSheets/.</param>
/// <param name="CacheFolder">Where package tarballs are kept between builds.</param>
/// <param name="Force">Build even when the stamp says nothing changed.</param>
public sealed record BuildOptions(string ContentFolder, string OutputFolder, string CacheFolder, bool Force = false);
