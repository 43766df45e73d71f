namespace Garnish.Engine.Bundles;

/// <summary>
/// The layout of a content bundle file, shared by the reader and the content builder's writer.
/// </summary>
/// <remarks>
/// All numbers are little-endian. The file is:
/// <list type="number">
/// <item>a 64-byte header: <see cref="Magic"/> (8 bytes), format version (uint16), reserved (uint16),
/// entry count (uint32), table offset (int64), table length (int64), SHA-256 of the table (32 bytes);</item>
/// <item>the entry bytes, one after another;</item>
/// <item>the table of contents, one record per entry: name (uint16 length + UTF-8), kind (byte),
/// offset (int64, from the start of the file), length (int64), SHA-256 of the bytes (32 bytes), and the
/// metadata pairs (uint16 count, then key and value, each uint16 length + UTF-8).</item>
/// </list>
/// The table sits at the end so the writer can stream entries without knowing their sizes in advance.
/// </remarks>
public static class BundleFormat
{
    /// <summary>The first eight bytes of every bundle file.</summary>
    public static ReadOnlySpan<byte> Magic => "GRNSHBDL"u8;

    /// <summary>The format version this engine reads and the builder writes.</summary>
    public const ushort Version = 1;

    /// <summary>Size of the fixed header in bytes; entry bytes start right after it.</summary>
    public const int HeaderSize = 64;

    /// <summary>Size of the per-entry and table hashes (SHA-256).</summary>
    public const int HashSize = 32;

    /// <summary>The longest name or metadata text the table can hold, in UTF-8 bytes.</summary>
    public const int MaxTextBytes = ushort.MaxValue;
}
