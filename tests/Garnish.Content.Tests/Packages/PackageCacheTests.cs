/*
 * Tests how PackageCache finds and verifies a tarball and how PackageArchive reads it. Tarball
 * writes a small package into the temporary cache folder under the file name the cache looks for,
 * and Reference describes that package with a chosen integrity. The client name given to the cache
 * is meant to match no program, so the cases must succeed or fail on the folder's contents alone.
 */
using System.Formats.Tar;
using System.IO.Compression;
using Garnish.Content.Packages;

namespace Garnish.Content.Tests.Packages;

public sealed class PackageCacheTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static PackageReference Reference(string integrity) =>
        new("@garnish-test/art", "1.0.0", integrity, "MIT", "Copyright (c) test", "art");

    /// <summary>
    /// The file sits under "package/" in the archive, as in npm tarballs. On return the tar writer
    /// is disposed before the gzip stream, which closes the file, so callers hash a complete
    /// archive.
    /// </summary>
    private string Tarball(params (string Name, string Text)[] files)
    {
        var path = Path.Combine(_folder.Path, "garnish-test-art-1.0.0.tgz");
        using var gzip = new GZipStream(File.Create(path), CompressionLevel.Fastest);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var (name, text) in files)
        {
            var entry = new PaxTarEntry(TarEntryType.RegularFile, "package/" + name) { DataStream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text)) };
            tar.WriteEntry(entry);
        }
        return path;
    }

    [Fact]
    public void A_cached_tarball_with_the_published_integrity_is_used_and_read()
    {
        var path = Tarball(("assets/1f354.webp", "burger"), ("LICENSE", "MIT"), ("README.md", "hello"));
        var reference = Reference(PackageCache.Integrity(path));

        var resolved = new PackageCache(_folder.Path, client: "garnish-no-such-client").Resolve(reference);
        // The filter sees names without the "package/" prefix, and the result's keys lack it too.
        var files = PackageArchive.Read(resolved, name => name != "README.md");

        Assert.Equal(path, resolved);
        // Ordinal order puts the capital L before the small a.
        Assert.Equal(["LICENSE", "assets/1f354.webp"], files.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("burger", System.Text.Encoding.UTF8.GetString(files["assets/1f354.webp"]));
    }

    [Fact]
    public void A_tarball_whose_integrity_differs_is_refused_naming_the_package_and_the_fix()
    {
        Tarball(("assets/1f354.webp", "not the published bytes"));
        // A well-formed SHA-512 value of 64 zero bytes; its Base64 text begins with the AAAA
        // checked below.
        var reference = Reference("sha512-" + Convert.ToBase64String(new byte[64]));

        var error = Assert.Throws<PackageException>(() => new PackageCache(_folder.Path, "garnish-no-such-client").Resolve(reference));

        Assert.Contains("@garnish-test/art@1.0.0", error.Message);
        Assert.Contains("expects sha512-AAAA", error.Message);
        Assert.Contains("delete it and build again", error.Message);
    }

    [Fact]
    public void A_missing_package_without_a_registry_client_says_how_to_get_it()
    {
        // The folder is empty, so there is no file to compare this integrity with.
        var error = Assert.Throws<PackageException>(() => new PackageCache(_folder.Path, "garnish-no-such-client").Resolve(Reference("sha512-x")));

        Assert.Contains("@garnish-test/art@1.0.0", error.Message);
        Assert.Contains("not in the cache", error.Message);
        Assert.Contains("garnish-test-art-1.0.0.tgz", error.Message);
    }

    [Fact]
    public void A_tarball_that_is_not_gzip_is_refused_with_its_path()
    {
        var path = Path.Combine(_folder.Path, "broken.tgz");
        File.WriteAllText(path, "this is not a tarball at all");

        var error = Assert.Throws<PackageException>(() => PackageArchive.Read(path, _ => true));
        Assert.Contains(path, error.Message);
    }
}
