/*
 * Gives each test its own folder, named by a new GUID so that parallel tests do not collide.
 */
namespace Garnish.Content.Tests;

/// <summary>A fresh folder under the system temp folder, deleted with the test.</summary>
public sealed class TemporaryFolder : IDisposable
{
    /// <summary>
    /// Path is already set here, because property initializers run before the constructor's body.
    /// </summary>
    public TemporaryFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "garnish-content-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creates missing subfolders and replaces an existing file.
    /// </summary>
    public string File(string relative, string text)
    {
        var path = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}
