namespace Garnish.Content.Packages;

/// <summary>One package of content/packages.json: what to fetch and how to check and credit it.</summary>
/// <param name="Name">Registry name, e.g. "@fontsource/nunito".</param>
/// <param name="Version">Exact version; ranges are refused so that builds are reproducible.</param>
/// <param name="Integrity">The registry's published "sha512-..." integrity of the tarball.</param>
/// <param name="License">SPDX identifier of the package's licence.</param>
/// <param name="Copyright">Copyright line used when the package ships no licence file of its own.</param>
/// <param name="Role">"art" for the picture package, "font" for font packages.</param>
public sealed record PackageReference(string Name, string Version, string Integrity, string License, string Copyright, string Role)
{
    public string NameAndVersion => $"{Name}@{Version}";

    /// <summary>File name of the cached tarball, the same as the registry client gives it.</summary>
    public string TarballFileName => $"{Name.TrimStart('@').Replace('/', '-')}-{Version}.tgz";
}
