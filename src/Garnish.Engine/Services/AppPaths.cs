namespace Garnish.Engine.Services;

/// <summary>
/// The folders the application uses: the per-user persistent data folder (saves, preferences, log),
/// the read-only content folder (bundles) and the folder screenshots go to. Every one can be replaced,
/// for example <c>paths with { DataFolder = dir }</c> for the window's --data-dir flag.
/// </summary>
public sealed record AppPaths(string DataFolder, string ContentFolder, string PicturesFolder)
{
    /// <summary>The application's folder name inside the per-user folders.</summary>
    public const string ApplicationFolderName = "Garnish";

    /// <summary>The desktop's per-user folders, from this process's environment.</summary>
    public static AppPaths FromEnvironment() =>
        FromEnvironment(Environment.GetEnvironmentVariable, AppContext.BaseDirectory);

    /// <summary>
    /// The per-user folders as the environment <paramref name="variable"/> reads them: on Linux the XDG
    /// folders ($XDG_DATA_HOME, $XDG_PICTURES_DIR) or their usual places under $HOME; elsewhere the
    /// system's local application data and pictures folders.
    /// </summary>
    public static AppPaths FromEnvironment(Func<string, string?> variable, string baseDirectory)
    {
        var content = Path.Combine(baseDirectory, "Content");
        if (!OperatingSystem.IsLinux())
        {
            return new AppPaths(
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ApplicationFolderName),
                content,
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), ApplicationFolderName));
        }
        var home = NonEmpty(variable("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Absolute(variable("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        var pictures = Absolute(variable("XDG_PICTURES_DIR")) ?? Path.Combine(home, "Pictures");
        return new AppPaths(
            Path.Combine(dataHome, ApplicationFolderName),
            content,
            Path.Combine(pictures, ApplicationFolderName));
    }

    /// <summary>A path inside the data folder, for a name such as "/Snapshots/x.jpg" or "prefs.json".</summary>
    public string InData(string relativePath) => Path.Combine(DataFolder, relativePath.TrimStart('/', '\\'));

    /// <summary>A path inside the content folder, for a name such as "/AssetBundles/core_assets.ab".</summary>
    public string InContent(string relativePath) => Path.Combine(ContentFolder, relativePath.TrimStart('/', '\\'));

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    // The XDG rules ignore relative values.
    private static string? Absolute(string? value) => NonEmpty(value) is { } v && Path.IsPathRooted(v) ? v : null;
}
