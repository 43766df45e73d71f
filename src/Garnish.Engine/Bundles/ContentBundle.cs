using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Garnish.Engine.Bundles;

/// <summary>
/// An open content bundle file: lists its entries and loads one by name and kind. The table of contents is
/// read and checked when the file opens; entry bytes are read on demand and their hash checked on every load.
/// Reads never go outside the file: every entry's range is checked against the file length when it opens.
/// Safe to load from several threads at once.
/// </summary>
public sealed class ContentBundle : IDisposable
{
    private readonly SafeFileHandle _file;
    private readonly Dictionary<(string Name, BundleEntryKind Kind), BundleEntry> _byName;

    private ContentBundle(string path, SafeFileHandle file, IReadOnlyList<BundleEntry> entries)
    {
        Path = path;
        _file = file;
        Entries = entries;
        _byName = new Dictionary<(string, BundleEntryKind), BundleEntry>(entries.Count);
        foreach (var entry in entries)
            _byName[(entry.Name, entry.Kind)] = entry;
    }

    /// <summary>The file this bundle was opened from.</summary>
    public string Path { get; }

    /// <summary>The entries in the order the builder wrote them.</summary>
    public IReadOnlyList<BundleEntry> Entries { get; }

    /// <summary>True once <see cref="Dispose"/> has closed the file.</summary>
    public bool IsClosed => _file.IsClosed;

    /// <summary>Opens and checks a bundle file.</summary>
    /// <exception cref="FileNotFoundException">There is no file at <paramref name="path"/>.</exception>
    /// <exception cref="BundleDamagedException">The header or table of contents is damaged.</exception>
    public static ContentBundle Open(string path)
    {
        var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            var entries = ReadTable(path, file);
            return new ContentBundle(path, file, entries);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The entry of that name and kind, or null. Names compare exactly, letter case included.</summary>
    public BundleEntry? Find(string name, BundleEntryKind kind) =>
        _byName.GetValueOrDefault((name, kind));

    /// <summary>True when the bundle has an entry of that name and kind.</summary>
    public bool Contains(string name, BundleEntryKind kind) => _byName.ContainsKey((name, kind));

    /// <summary>The bytes of an entry, checked against its hash; null when there is no such entry.</summary>
    /// <exception cref="BundleDamagedException">The bytes do not match the hash the builder stored.</exception>
    /// <exception cref="ObjectDisposedException">The bundle has been closed.</exception>
    public byte[]? LoadBytes(string name, BundleEntryKind kind)
    {
        var entry = Find(name, kind);
        return entry is null ? null : LoadBytes(entry);
    }

    /// <summary>An entry's bytes decoded as UTF-8 text; null when there is no such entry.</summary>
    /// <exception cref="BundleDamagedException">The bytes do not match the hash the builder stored.</exception>
    public string? LoadText(string name, BundleEntryKind kind)
    {
        var bytes = LoadBytes(name, kind);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The bytes of an entry of this bundle, checked against its hash.</summary>
    /// <exception cref="BundleDamagedException">The bytes do not match the hash the builder stored.</exception>
    public byte[] LoadBytes(BundleEntry entry)
    {
        ObjectDisposedException.ThrowIf(_file.IsClosed, this);
        var bytes = new byte[entry.Length];
        ReadExactly(Path, _file, bytes, entry.Offset, entry.Name);
        Span<byte> hash = stackalloc byte[BundleFormat.HashSize];
        SHA256.HashData(bytes, hash);
        if (!hash.SequenceEqual(entry.Hash))
            throw new BundleDamagedException(Path, entry.Name, "its bytes do not match their hash");
        return bytes;
    }

    /// <summary>Closes the file. Entries already loaded stay usable; further loads throw.</summary>
    public void Dispose() => _file.Dispose();

    private static List<BundleEntry> ReadTable(string path, SafeFileHandle file)
    {
        var fileLength = RandomAccess.GetLength(file);
        if (fileLength < BundleFormat.HeaderSize)
            throw new BundleDamagedException(path, null, $"the file is {fileLength} bytes, shorter than a header");

        var header = new byte[BundleFormat.HeaderSize];
        ReadExactly(path, file, header, 0, null);
        if (!header.AsSpan(0, BundleFormat.Magic.Length).SequenceEqual(BundleFormat.Magic))
            throw new BundleDamagedException(path, null, "it is not a content bundle (wrong magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(8));
        if (version != BundleFormat.Version)
            throw new BundleDamagedException(path, null, $"format version {version}, this build reads {BundleFormat.Version}");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(12));
        var tableOffset = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(16));
        var tableLength = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(24));
        if (tableOffset < BundleFormat.HeaderSize || tableLength < 0 || tableOffset > fileLength - tableLength)
            throw new BundleDamagedException(path, null, "its table of contents lies outside the file (truncated?)");

        var table = new byte[tableLength];
        ReadExactly(path, file, table, tableOffset, null);
        Span<byte> hash = stackalloc byte[BundleFormat.HashSize];
        SHA256.HashData(table, hash);
        if (!hash.SequenceEqual(header.AsSpan(32, BundleFormat.HashSize)))
            throw new BundleDamagedException(path, null, "its table of contents does not match its hash");

        var reader = new TableReader(path, table);
        var entries = new List<BundleEntry>((int)Math.Min(count, 65536));
        var seen = new HashSet<(string, BundleEntryKind)>();
        for (var i = 0u; i < count; i++)
        {
            var name = reader.Text();
            var kind = (BundleEntryKind)reader.Byte();
            if (!Enum.IsDefined(kind))
                throw new BundleDamagedException(path, name, $"unknown entry kind {(byte)kind}");
            var offset = reader.Int64();
            var length = reader.Int64();
            var entryHash = reader.Bytes(BundleFormat.HashSize);
            var pairs = reader.UInt16();
            var metadata = new Dictionary<string, string>(pairs, StringComparer.Ordinal);
            for (var p = 0; p < pairs; p++)
            {
                var key = reader.Text();
                metadata[key] = reader.Text();
            }
            // Entry bytes live between the header and the table; anything else would read outside them.
            if (offset < BundleFormat.HeaderSize || length < 0 || offset > tableOffset - length)
                throw new BundleDamagedException(path, name, "its bytes lie outside the file's entry area");
            if (!seen.Add((name, kind)))
                throw new BundleDamagedException(path, name, $"a second {kind} entry of the same name");
            entries.Add(new BundleEntry(name, kind, offset, length, entryHash, metadata));
        }
        if (!reader.AtEnd)
            throw new BundleDamagedException(path, null, "its table of contents has bytes after the last entry");
        return entries;
    }

    private static void ReadExactly(string path, SafeFileHandle file, Span<byte> buffer, long offset, string? entryName)
    {
        while (!buffer.IsEmpty)
        {
            var read = RandomAccess.Read(file, buffer, offset);
            if (read == 0)
                throw new BundleDamagedException(path, entryName, "the file ends early (truncated)");
            buffer = buffer[read..];
            offset += read;
        }
    }

    /// <summary>Bounds-checked reads over the table bytes.</summary>
    private ref struct TableReader(string path, ReadOnlySpan<byte> table)
    {
        private readonly ReadOnlySpan<byte> _table = table;
        private int _position;

        public readonly bool AtEnd => _position == _table.Length;

        public ReadOnlySpan<byte> Take(int count)
        {
            if (count > _table.Length - _position)
                throw new BundleDamagedException(path, null, "its table of contents ends in the middle of an entry");
            var span = _table.Slice(_position, count);
            _position += count;
            return span;
        }

        public byte Byte() => Take(1)[0];
        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        public byte[] Bytes(int count) => Take(count).ToArray();
        public string Text() => Encoding.UTF8.GetString(Take(UInt16()));
    }
}
