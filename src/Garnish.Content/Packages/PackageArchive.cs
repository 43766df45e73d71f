using System.Formats.Tar;
using System.IO.Compression;

namespace Garnish.Content.Packages;

/// <summary>Reads files out of a package tarball (gzip over tar, files under "package/").</summary>
public static class PackageArchive
{
    private const string Root = "package/";

    /// <summary>The files whose path below the package root <paramref name="wanted"/> accepts, by that path.</summary>
    /// <exception cref="PackageException">The tarball is not a readable gzip/tar archive.</exception>
    public static Dictionary<string, byte[]> Read(string tarballPath, Func<string, bool> wanted)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            using var gzip = new GZipStream(File.OpenRead(tarballPath), CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } entry)
            {
                if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile) || entry.DataStream is null)
                    continue;
                var name = entry.Name.StartsWith(Root, StringComparison.Ordinal) ? entry.Name[Root.Length..] : entry.Name;
                if (!wanted(name))
                    continue;
                var bytes = new byte[entry.DataStream.Length];
                entry.DataStream.ReadExactly(bytes);
                files[name] = bytes;
            }
        }
        catch (Exception error) when (error is InvalidDataException or EndOfStreamException or FormatException)
        {
            throw new PackageException($"'{tarballPath}' is not a readable package tarball ({error.Message}). Delete it and build again.");
        }
        return files;
    }
}
