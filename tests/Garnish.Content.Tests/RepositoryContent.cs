/*
 * Lets tests read the real content folder wherever the build puts their output.
 */
namespace Garnish.Content.Tests;

/// <summary>The repository's own content folder, found from the test's output folder upwards.</summary>
public static class RepositoryContent
{
    /// <summary>
    /// Searched once, on first use; a failed search reaches the caller wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static string Folder { get; } = Find();

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content");
            // The marker file keeps another folder named content from being taken.
            if (File.Exists(Path.Combine(candidate, "packages.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
