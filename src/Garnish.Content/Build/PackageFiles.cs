/*
 * Does all its work in the constructor, so an instance that exists has its fonts converted and its
 * files sorted. For each package the cache supplies a verified tarball path, the archive is read
 * once through a filter, and the result is split into Art, Fonts and LicenceFiles. Any font that
 * is absent or cannot be converted stops the build with an exception.
 */
using Garnish.Content.Authoring;
using Garnish.Content.Fonts;
using Garnish.Content.Packages;

namespace Garnish.Content.Build;

/// <summary>The files a build takes out of its packages: art pictures, fonts (as TTF) and licence texts.</summary>
public sealed class PackageFiles
{
    /// <exception cref="PackageException">A package is missing, unreachable or damaged.</exception>
    /// <exception cref="ContentException">A font file named in fonts.json is missing or is not a WOFF font.</exception>
    public PackageFiles(ContentSources sources, PackageCache cache)
    {
        // Drawn pictures are left out because they have no file to look for in a package.
        var artPaths = sources.Pictures.Values.Where(p => !p.IsDrawn).Select(p => p.PackagePath).ToHashSet(StringComparer.Ordinal);
        foreach (var package in sources.Packages)
        {
            var tarball = cache.Resolve(package);
            var fontPaths = sources.Fonts.Where(f => f.Package == package.Name).Select(f => f.File).ToHashSet(StringComparer.Ordinal);
            // One filter serves all three uses, so the tarball is unpacked once. Art paths count
            // only in a package whose role is "art".
            var files = PackageArchive.Read(tarball, path =>
                Licences.CandidateFiles.Contains(path) || fontPaths.Contains(path) || (package.Role == "art" && artPaths.Contains(path)));
            // A package without a licence file still gets an entry here, with an empty dictionary.
            LicenceFiles[package.Name] = files.Where(f => Licences.CandidateFiles.Contains(f.Key)).ToDictionary();
            if (package.Role == "art")
                Art = files;
            foreach (var font in sources.Fonts.Where(f => f.Package == package.Name))
            {
                if (!files.TryGetValue(font.File, out var woff))
                    throw new ContentException($"content/manifests/fonts.json: font '{font.Name}' names '{font.File}', which {package.NameAndVersion} does not have.");
                try
                {
                    Fonts.Add((font, WoffDecoder.ToTrueType(woff)));
                }
                catch (InvalidDataException error)
                {
                    // Rethrown as a package error so that the message names the package and font,
                    // which the decoder does not know.
                    throw new PackageException($"Package {package.NameAndVersion}: font file '{font.File}' cannot be converted: {error.Message} Delete the cached tarball and build again.");
                }
            }
        }
        // All is true for an empty list, so having no fonts at all fails here too.
        if (Fonts.All(f => f.Source.Family != "Nunito") || Fonts.All(f => f.Source.Family != "Fredoka"))
            throw new ContentException("content/manifests/fonts.json: the builder needs a \"Fredoka\" title font and a \"Nunito\" text font.");
    }

    public IReadOnlyDictionary<string, byte[]> Art { get; } = new Dictionary<string, byte[]>();
    public List<(FontSource Source, byte[] TrueType)> Fonts { get; } = [];
    public Dictionary<string, Dictionary<string, byte[]>> LicenceFiles { get; } = new(StringComparer.Ordinal);
}
