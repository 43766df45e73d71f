/*
 * Lays a bundle out as header, entry bytes, then table. The constructor reserves the header space,
 * each Add writes its bytes at the end and remembers where they went, and Commit turns those
 * records into the table before going back to fill in the header. Dispose without Commit deletes
 * the temporary file and leaves the target as it was. After Commit or Dispose, further calls to
 * Add or Commit throw.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Garnish.Engine.Bundles;

namespace Garnish.Content.Bundles;

/// <summary>
/// Writes one content bundle file in the engine's format. Entries stream to a temporary file beside the
/// target; <see cref="Commit"/> appends the table, patches the header and renames it into place, so a
/// reader never sees half a bundle.
/// </summary>
public sealed class BundleWriter : IDisposable
{
    private readonly string _path;
    private readonly string _temporaryPath;
    private readonly FileStream _stream;
    private readonly List<BundleEntry> _entries = [];
    /// <summary>
    /// Uniqueness is by name and kind together, so one name may appear once under each kind.
    /// </summary>
    private readonly HashSet<(string, BundleEntryKind)> _names = [];
    /// <summary>
    /// Also set by Dispose, so it really means that the writer is closed.
    /// </summary>
    private bool _committed;

    public BundleWriter(string path)
    {
        _path = path;
        _temporaryPath = path + ".tmp";
        // GetFullPath is needed for a bare file name: its directory part would be empty, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // Create truncates a temporary file left by an interrupted run, and FileShare.None keeps
        // others from opening it meanwhile.
        _stream = new FileStream(_temporaryPath, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        // Holds the header's place, so the first entry starts at offset HeaderSize.
        _stream.Write(new byte[BundleFormat.HeaderSize]);
    }

    public int Count => _entries.Count;

    public void Add(string name, BundleEntryKind kind, ReadOnlySpan<byte> bytes, IReadOnlyDictionary<string, string>? metadata = null)
    {
        ObjectDisposedException.ThrowIf(_committed, this);
        CheckText(name, "entry name");
        if (!_names.Add((name, kind)))
            throw new InvalidOperationException($"Bundle '{_path}' already has a {kind} entry named '{name}'.");
        // Copied so that changes the caller makes to its dictionary before Commit do not reach the
        // table.
        var meta = new Dictionary<string, string>(metadata ?? new Dictionary<string, string>(), StringComparer.Ordinal);
        foreach (var (key, value) in meta)
        {
            CheckText(key, $"metadata key of '{name}'");
            CheckText(value, $"metadata value of '{name}'");
        }
        if (meta.Count > ushort.MaxValue)
            throw new ArgumentException($"Entry '{name}' has more than {ushort.MaxValue} metadata pairs.");
        // Offsets count from the start of the file and entries follow without padding: after a
        // 10-byte entry at HeaderSize, the next is at HeaderSize + 10.
        var offset = _stream.Position;
        _stream.Write(bytes);
        _entries.Add(new BundleEntry(name, kind, offset, bytes.Length, SHA256.HashData(bytes), meta));
    }

    public void AddText(string name, BundleEntryKind kind, string text, IReadOnlyDictionary<string, string>? metadata = null) =>
        Add(name, kind, Encoding.UTF8.GetBytes(text), metadata);

    /// <summary>Writes the table and header and moves the file into place.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(_committed, this);
        var table = new MemoryStream();
        foreach (var entry in _entries)
        {
            // Field order and widths are the file format, so a reader must match them. An entry
            // named "a" without metadata takes 54 bytes: 3 for the name, 1 for the kind, 16 for
            // offset and length, 32 for the hash and 2 for the count.
            WriteText(table, entry.Name);
            table.WriteByte((byte)entry.Kind);
            WriteInt64(table, entry.Offset);
            WriteInt64(table, entry.Length);
            table.Write(entry.Hash);
            WriteUInt16(table, (ushort)entry.Metadata.Count);
            // Sorted keys keep the file byte-identical between builds.
            foreach (var (key, value) in entry.Metadata.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                WriteText(table, key);
                WriteText(table, value);
            }
        }
        var tableBytes = table.ToArray();
        var tableOffset = _stream.Position;
        _stream.Write(tableBytes);

        // The fixed offsets below are part of the format too. The table's hash fills bytes 32 to
        // 63, so HeaderSize must be at least 64.
        var header = new byte[BundleFormat.HeaderSize];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(8), BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), (uint)_entries.Count);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(16), tableOffset);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(24), tableBytes.Length);
        SHA256.HashData(tableBytes, header.AsSpan(32));
        // The header goes in last because it needs the table's offset, length and hash.
        _stream.Position = 0;
        _stream.Write(header);
        // The stream is closed before the move, as an open file with no sharing cannot be renamed
        // on Windows.
        _stream.Dispose();
        File.Move(_temporaryPath, _path, overwrite: true);
        // Set only after the move succeeds; if the move throws, Dispose still removes the
        // temporary file.
        _committed = true;
    }

    /// <summary>Drops an uncommitted file.</summary>
    public void Dispose()
    {
        if (_committed)
            return;
        _stream.Dispose();
        File.Delete(_temporaryPath);
        _committed = true;
    }

    private static void CheckText(string text, string what)
    {
        // The limit is in UTF-8 bytes, so "é" counts as two. WriteText stores the length in 16
        // bits, so MaxTextBytes must not exceed 65535.
        if (Encoding.UTF8.GetByteCount(text) > BundleFormat.MaxTextBytes)
            throw new ArgumentException($"The {what} is longer than {BundleFormat.MaxTextBytes} bytes.");
    }

    private static void WriteText(Stream stream, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteUInt16(stream, (ushort)bytes.Length);
        stream.Write(bytes);
    }

    private static void WriteUInt16(Stream stream, ushort value)
    {
        Span<byte> buffer = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(buffer, value);
        stream.Write(buffer);
    }

    private static void WriteInt64(Stream stream, long value)
    {
        Span<byte> buffer = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(buffer, value);
        stream.Write(buffer);
    }
}
