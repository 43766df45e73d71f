/*
 * Checks the bundle format from both ends: BundleWriter puts a small sample on disk, and
 * ContentBundle opens it and is asked for entries by name and kind. The damage tests change or cut
 * the sample's bytes, write them back and expect BundleDamagedException. Damage to the header, the
 * table or an entry's range must show on opening, damage to an entry's bytes on loading that
 * entry. The byte positions used here mirror the file layout, so the two must change together.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Garnish.Content.Bundles;
using Garnish.Engine.Bundles;

namespace Garnish.Content.Tests.Bundles;

public sealed class BundleFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a sample
    /// file.
    /// </summary>
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The writer is disposed as the method returns, after Commit, so callers open a finished file
    /// that is no longer being written.
    /// </summary>
    private string WriteSample()
    {
        var path = Path.Combine(_folder.Path, "sample.ab");
        using var writer = new BundleWriter(path);
        writer.AddText("FoodPlatingCatalog", BundleEntryKind.Catalog, "[{\"id\":\"crêpe\"}]");
        writer.Add("burger", BundleEntryKind.Picture, [1, 2, 3, 4, 5], new Dictionary<string, string> { ["pivotX"] = "0.5", ["pixelsPerUnit"] = "100" });
        // The same name under another kind is another entry.
        writer.AddText("burger", BundleEntryKind.Template, "{\"name\":\"burger\"}");
        // A zero-length entry must be found and give an empty array, not the null that stands for
        // a missing entry.
        writer.Add("empty", BundleEntryKind.AtlasEntry, [], new Dictionary<string, string> { ["atlas"] = "icons", ["x"] = "16" });
        writer.Add("MainMenu_001", BundleEntryKind.Sound, new byte[10_000], new Dictionary<string, string> { ["loop"] = "true" });
        writer.Commit();
        return path;
    }

    [Fact]
    public void Entries_round_trip_with_their_kind_bytes_and_metadata()
    {
        using var bundle = ContentBundle.Open(WriteSample());

        Assert.Equal(["FoodPlatingCatalog", "burger", "burger", "empty", "MainMenu_001"], bundle.Entries.Select(e => e.Name));
        Assert.Equal("[{\"id\":\"crêpe\"}]", bundle.LoadText("FoodPlatingCatalog", BundleEntryKind.Catalog));
        Assert.Equal([1, 2, 3, 4, 5], bundle.LoadBytes("burger", BundleEntryKind.Picture));
        Assert.Equal("{\"name\":\"burger\"}", bundle.LoadText("burger", BundleEntryKind.Template));
        Assert.Empty(bundle.LoadBytes("empty", BundleEntryKind.AtlasEntry)!);
        Assert.Equal(100f, bundle.Find("burger", BundleEntryKind.Picture)!.MetaFloat("pixelsPerUnit", 1));
        Assert.Equal("icons", bundle.Find("empty", BundleEntryKind.AtlasEntry)!.Meta("atlas"));
        Assert.Equal("true", bundle.Find("MainMenu_001", BundleEntryKind.Sound)!.Meta("loop"));
        Assert.Equal(10_000, bundle.LoadBytes("MainMenu_001", BundleEntryKind.Sound)!.Length);
    }

    [Theory]
    [InlineData("burger", BundleEntryKind.Sound)]
    [InlineData("Burger", BundleEntryKind.Picture)]
    [InlineData("nothing", BundleEntryKind.Catalog)]
    public void A_name_of_another_kind_or_letter_case_is_not_found(string name, BundleEntryKind kind)
    {
        using var bundle = ContentBundle.Open(WriteSample());
        Assert.False(bundle.Contains(name, kind));
        Assert.Null(bundle.LoadBytes(name, kind));
    }

    [Fact]
    public void Writing_the_same_name_and_kind_twice_is_refused()
    {
        using var writer = new BundleWriter(Path.Combine(_folder.Path, "twice.ab"));
        writer.Add("a", BundleEntryKind.Picture, [1]);
        Assert.Throws<InvalidOperationException>(() => writer.Add("a", BundleEntryKind.Picture, [2]));
    }

    [Fact]
    public void Loading_after_close_throws_but_loaded_bytes_stay()
    {
        var bundle = ContentBundle.Open(WriteSample());
        var bytes = bundle.LoadBytes("burger", BundleEntryKind.Picture);
        bundle.Dispose();
        Assert.True(bundle.IsClosed);
        Assert.Equal([1, 2, 3, 4, 5], bytes);
        Assert.Throws<ObjectDisposedException>(() => bundle.LoadBytes("burger", BundleEntryKind.Picture));
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "magic", "wrong magic" },
        { "version", "format version 9" },
        { "header-only-part", "shorter than a header" },
        { "cut-in-entries", "outside the file" },
        { "cut-in-table", "outside the file" },
        { "table-byte", "does not match its hash" },
        { "entry-outside", "outside the file's entry area" },
        { "entry-into-table", "outside the file's entry area" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused_on_open_with_the_reason(string damage, string reason)
    {
        var path = WriteSample();
        var bytes = File.ReadAllBytes(path);
        // Header layout as used here: magic from byte 0, version at 8, table offset at 16, table
        // length at 24 and the table's SHA-256 at 32 to 63. A file cut to 40 bytes therefore ends
        // inside the hash.
        var tableOffset = (int)BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(16));
        // Cutting 100 bytes before the table leaves the table offset past the end of the file;
        // cutting 10 bytes into it leaves only the table's end outside. The flipped table byte
        // turns the first name's second letter from 'o' to 'O', still a readable name, so the hash
        // has to catch it. An entry at tableOffset - 2 with length 5 stays within the file but
        // runs 3 bytes into the table.
        bytes = damage switch
        {
            "magic" => Patch(bytes, 0, (byte)'X'),
            "version" => Patch(bytes, 8, 9),
            "header-only-part" => bytes[..40],
            "cut-in-entries" => bytes[..(tableOffset - 100)],
            "cut-in-table" => bytes[..(tableOffset + 10)],
            "table-byte" => Patch(bytes, tableOffset + 3, (byte)(bytes[tableOffset + 3] ^ 0x20)),
            "entry-outside" => RewriteFirstEntryRange(bytes, offset: 1_000_000, length: 5),
            "entry-into-table" => RewriteFirstEntryRange(bytes, offset: tableOffset - 2, length: 5),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<BundleDamagedException>(() => ContentBundle.Open(path));
        Assert.Contains(reason, error.Message);
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void A_damaged_entry_is_reported_by_name_when_loaded_and_other_entries_still_load()
    {
        var path = WriteSample();
        var bytes = File.ReadAllBytes(path);
        using (var probe = ContentBundle.Open(path))
        {
            var offset = (int)probe.Find("burger", BundleEntryKind.Picture)!.Offset;
            // Offsets count from the start of the file, so they index the raw bytes directly; the
            // third byte goes from 3 to 0xFC.
            bytes[offset + 2] ^= 0xFF;
        }
        File.WriteAllBytes(path, bytes);

        // Opening succeeds because the table and its hash are untouched.
        using var bundle = ContentBundle.Open(path);
        var error = Assert.Throws<BundleDamagedException>(() => bundle.LoadBytes("burger", BundleEntryKind.Picture));
        Assert.Equal("burger", error.EntryName);
        Assert.Contains("do not match their hash", error.Message);
        Assert.NotNull(bundle.LoadText("burger", BundleEntryKind.Template));
    }

    [Fact]
    public void A_missing_file_is_not_found_rather_than_damaged()
    {
        Assert.Throws<FileNotFoundException>(() => ContentBundle.Open(Path.Combine(_folder.Path, "none.ab")));
    }

    /// <summary>
    /// Changes the array in place and returns the same one, so a call can serve as a switch arm.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }

    /// <summary>Points the first entry elsewhere and re-seals the table, as a writer bug would.</summary>
    private static byte[] RewriteFirstEntryRange(byte[] bytes, long offset, long length)
    {
        var tableOffset = (int)BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(16));
        var tableLength = (int)BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(24));
        var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(tableOffset));
        // A table record holds a 2-byte name length, the name and one more byte, then the 8-byte
        // offset and 8-byte length. With the 18-byte first name the offset sits at tableOffset +
        // 21.
        var at = tableOffset + 2 + nameLength + 1;
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(at), offset);
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(at + 8), length);
        // The hash is renewed after both writes; otherwise opening would stop at the hash mismatch
        // and the range check would go untested.
        SHA256.HashData(bytes.AsSpan(tableOffset, tableLength), bytes.AsSpan(32));
        Assert.Equal("FoodPlatingCatalog", Encoding.UTF8.GetString(bytes, tableOffset + 2, nameLength));
        return bytes;
    }
}
