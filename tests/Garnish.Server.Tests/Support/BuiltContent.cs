namespace Garnish.Server.Tests.Support;

/// <summary>The repository and the game's content its build made (".cache/content"), which some tests use as it is.</summary>
public static class BuiltContent
{
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Garnish.sln")))
                return Directory.Exists(Path.Combine(dir.FullName, ".cache", "content", "AssetBundles"))
                    ? dir.FullName
                    : throw new InvalidOperationException($"No built content in {dir.FullName}/.cache/content: build the solution first");
        throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
    }

    /// <summary>The bot plate pictures of the built content, real photographs of plates, in name order.</summary>
    public static IReadOnlyList<byte[]> PlatePictures() =>
        [.. Directory.GetFiles(Path.Combine(RepositoryRoot(), ".cache", "content", "BotPlates"), "*.jpg").Order(StringComparer.Ordinal).Select(File.ReadAllBytes)];
}
