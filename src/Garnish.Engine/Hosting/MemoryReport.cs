using System.Globalization;
using Garnish.Engine.Assets;
using Garnish.Engine.Media;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Hosting;

/// <summary>
/// Where the process's memory goes at one moment: all of it (resident), the managed heap, the decoded
/// picture pixels still held on the CPU, the glyph pages, the device's textures, and the part of resident
/// that is mapped files (the runtime, the libraries and the graphics driver's code) or shared memory (the
/// runtime's compiled code, the display's image). Under a software renderer the textures are in the process
/// too, so they are part of resident.
/// </summary>
public sealed record MemoryReport(
    long ResidentBytes,
    long ManagedHeapBytes,
    int PictureCount,
    long PictureBytes,
    int GlyphPages,
    long GlyphBytes,
    long TextureBytes,
    long MappedFileBytes,
    long SharedBytes)
{
    /// <summary>Takes the figures of <paramref name="world"/>'s picture and glyph services and of <paramref name="device"/>.</summary>
    public static MemoryReport Capture(World world, IGraphicsDevice device)
    {
        var pictures = new HashSet<Picture>(ReferenceEqualityComparer.Instance);
        if (world.GetService<AssetLibrary>() is { } assets) pictures.UnionWith(assets.LoadedPictures);
        if (world.GetService<PictureCache>() is { } cache) pictures.UnionWith(cache.Pictures);
        var held = pictures.Where(p => p.PixelBytes > 0).ToList();
        var glyphs = world.GetService<GlyphAtlas>();
        return new MemoryReport(
            Environment.WorkingSet,
            GC.GetGCMemoryInfo().TotalCommittedBytes,
            held.Count,
            held.Sum(p => (long)p.PixelBytes),
            glyphs?.PageCount ?? 0,
            glyphs?.PixelBytes ?? 0,
            device.TextureBytes,
            ResidentPart("RssFile:"),
            ResidentPart("RssShmem:"));
    }

    // A line of /proc/self/status such as "RssFile:   145764 kB"; 0 where there is no such file.
    private static long ResidentPart(string key)
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith(key, StringComparison.Ordinal))
                continue;
            var kilobytes = line[key.Length..].Trim().Split(' ')[0];
            return long.TryParse(kilobytes, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb * 1024 : 0;
        }
        return 0;
    }

    /// <summary>"resident 231.4 MB, managed heap 41.0 MB, decoded pictures 12.0 MB in 34, glyph pages 8.0 MB in 2, textures 60.3 MB, mapped files 140.2 MB, shared 21.5 MB".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"resident {Mb(ResidentBytes)} MB, managed heap {Mb(ManagedHeapBytes)} MB, decoded pictures {Mb(PictureBytes)} MB in {PictureCount}, glyph pages {Mb(GlyphBytes)} MB in {GlyphPages}, textures {Mb(TextureBytes)} MB, mapped files {Mb(MappedFileBytes)} MB, shared {Mb(SharedBytes)} MB");

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);
}
