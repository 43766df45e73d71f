using System.Diagnostics;
using System.Security.Cryptography;

namespace Garnish.Content.Packages;

/// <summary>
/// Keeps package tarballs in a cache folder, fetching a missing one with the registry's ordinary client
/// (<c>npm pack NAME@VERSION</c>) and checking every tarball against its published integrity before use.
/// </summary>
/// <param name="client">The registry client to run; tests point it at a command that does not exist.</param>
public sealed class PackageCache(string folder, string client = "npm")
{
    public string Folder { get; } = folder;

    /// <summary>The path of a checked tarball, fetching it first when it is not cached.</summary>
    /// <exception cref="PackageException">The package cannot be fetched or its integrity does not match.</exception>
    public string Resolve(PackageReference package)
    {
        var path = Path.Combine(Folder, package.TarballFileName);
        if (!File.Exists(path))
            Fetch(package);
        if (!File.Exists(path))
            throw new PackageException(
                $"Package {package.NameAndVersion}: the registry client reported success but '{path}' is missing. " +
                $"Put the tarball there by hand (npm pack {package.NameAndVersion}) and build again.");
        Verify(package, path);
        return path;
    }

    /// <summary>Checks a tarball against the integrity in content/packages.json.</summary>
    /// <exception cref="PackageException">The tarball is damaged or a different one.</exception>
    public static void Verify(PackageReference package, string path)
    {
        var actual = Integrity(path);
        if (actual == package.Integrity)
            return;
        throw new PackageException(
            $"Package {package.NameAndVersion}: '{path}' has integrity {actual} but content/packages.json expects {package.Integrity}. " +
            "The cached file is damaged or not the published tarball: delete it and build again to fetch it anew.");
    }

    /// <summary>The "sha512-" integrity text of a file, as the registry publishes it.</summary>
    public static string Integrity(string path)
    {
        using var stream = File.OpenRead(path);
        return "sha512-" + Convert.ToBase64String(SHA512.HashData(stream));
    }

    private void Fetch(PackageReference package)
    {
        Directory.CreateDirectory(Folder);
        var start = new ProcessStartInfo(client)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        };
        foreach (var argument in new[] { "pack", package.NameAndVersion, "--pack-destination", Folder, "--silent" })
            start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new PackageException($"Package {package.NameAndVersion}: npm could not be started.");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new PackageException(
                $"Package {package.NameAndVersion} is not in the cache '{Folder}' and the registry client '{client}' was not found. " +
                $"Install Node.js with npm, or place the tarball there as {package.TarballFileName}, and build again.");
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new PackageException(
                    $"Package {package.NameAndVersion}: 'npm pack' failed with exit code {process.ExitCode}: {errors.Result.Trim()} " +
                    "Check the name and version in content/packages.json and the connection to the registry, then build again.");
        }
    }
}
