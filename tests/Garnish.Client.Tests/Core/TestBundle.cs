/*
 * Assembles a bundle in memory as a header, the entry contents back to back and a table that
 * locates them, then writes it to disk in one go. Write fills the body and the table side by side,
 * and patches the header last, when the table's position, length and hash are known.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Garnish.Engine.Bundles;

namespace Garnish.Client.Tests.Core;

/// <summary>Writes small content bundle files in the engine's layout, so tests control what a bundle holds.</summary>
internal static class TestBundle
{
    public static void Write(string path, params (string Name, BundleEntryKind Kind, string Text)[] entries)
    {
        using var body = new MemoryStream();
        // Reserves the header, so that stream positions are already offsets from the start of the
        // file.
        body.Write(new byte[BundleFormat.HeaderSize]);
        using var table = new MemoryStream();
        foreach (var (name, kind, text) in entries)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            var offset = body.Position;
            body.Write(bytes);
            // Field order is part of the layout. For Tomato with the text red, a record takes 2 +
            // 6 + 1 + 8 + 8 + 32 + 2 = 59 bytes.
            WriteText(table, name);
            table.WriteByte((byte)kind);
            WriteInt64(table, offset);
            WriteInt64(table, bytes.Length);
            table.Write(SHA256.HashData(bytes));
            table.Write(new byte[2]);
        }
        var tableBytes = table.ToArray();
        var tableOffset = body.Position;
        body.Write(tableBytes);
        var file = body.ToArray();
        BundleFormat.Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), (uint)entries.Length);
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(16), tableOffset);
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(24), tableBytes.Length);
        SHA256.HashData(tableBytes).CopyTo(file.AsSpan(32));
        File.WriteAllBytes(path, file);
    }

    private static void WriteText(Stream stream, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Span<byte> length = stackalloc byte[2];
        // Counts UTF-8 bytes, not characters, and has room for at most 65,535.
        BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)bytes.Length);
        stream.Write(length);
        stream.Write(bytes);
    }

    private static void WriteInt64(Stream stream, long value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
        stream.Write(bytes);
    }
}
