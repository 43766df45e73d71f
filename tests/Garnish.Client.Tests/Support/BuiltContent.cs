/*
 * Walks up from the test binaries to the folder that holds the solution file and returns the
 * content folder below it, or throws if either is missing.
 */
namespace Garnish.Client.Tests.Support;

/// <summary>Finds the game content the client build produced (the builder's output under .cache/content).</summary>
internal static class BuiltContent
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Garnish.sln")))
                {
                    var content = Path.Combine(dir.FullName, ".cache", "content");
                    // One bundle stands for the whole build: without it the error tells what to
                    // build, instead of tests failing later on absent art.
                    if (!File.Exists(Path.Combine(content, "AssetBundles", "core_assets.ab")))
                        throw new InvalidOperationException($"No built content at {content}: build src/Garnish.Client first");
                    return content;
                }
            throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }
}
