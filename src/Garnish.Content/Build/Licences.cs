using Garnish.Content.Packages;

namespace Garnish.Content.Build;

/// <summary>The licence text shipped for a package: its own licence file, or the standard text of its licence.</summary>
public static class Licences
{
    private static readonly string[] LicenceFiles = ["LICENSE", "LICENSE.md", "LICENSE.txt", "LICENCE", "OFL.txt"];

    public static IEnumerable<string> CandidateFiles => LicenceFiles;

    /// <exception cref="Authoring.ContentException">The package has no licence file and its licence has no stock text here.</exception>
    public static string Text(PackageReference package, IReadOnlyDictionary<string, byte[]> packageFiles)
    {
        var header = $"{package.NameAndVersion} ({package.License})\n\n";
        foreach (var name in LicenceFiles)
        {
            if (packageFiles.TryGetValue(name, out var bytes))
                return header + System.Text.Encoding.UTF8.GetString(bytes);
        }
        using var stream = typeof(Licences).Assembly.GetManifestResourceStream(package.License + ".txt")
            ?? throw new Authoring.ContentException(
                $"Package {package.NameAndVersion} ships no licence file and there is no stock text for '{package.License}': add one under src/Garnish.Content/Resources/.");
        using var reader = new StreamReader(stream);
        return header + reader.ReadToEnd().Replace("{COPYRIGHT}", package.Copyright);
    }

    /// <summary>File name of a package's licence beside the bundles.</summary>
    public static string FileName(PackageReference package) => package.Name.TrimStart('@').Replace('/', '-') + ".txt";
}
