/*
 * Unpacks a WOFF font and rebuilds it as an sfnt file, with all numbers big-endian in both.
 * ToTrueType validates the header, then takes each directory record in turn: it bounds-checks the
 * stored bytes, passes them through Inflate if they are compressed, and compares their
 * TableChecksum with the recorded one. The sorted tables then go to BuildSfnt, which writes the
 * directory, the data and the whole-font checksum. Malformed input is reported as
 * InvalidDataException, which PackageFiles turns into a package error.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Garnish.Content.Fonts;

/// <summary>
/// Turns a WOFF 1.0 font into the plain TrueType/OpenType file it wraps: each table is inflated (zlib) when
/// stored compressed, checked against its length and checksum, and laid out again in an sfnt container with
/// a fresh directory and whole-font checksum. The engine's text renderer reads only TTF.
/// </summary>
public static class WoffDecoder
{
    private const uint Signature = 0x774F4646; // "wOFF"
    private const int HeaderSize = 44;
    private const int DirectoryEntrySize = 20;
    private const uint HeadTag = 0x68656164; // "head"
    /// <summary>
    /// The sfnt standard's constant: the words of a finished font, adjustment field included, must
    /// add up to this.
    /// </summary>
    private const uint ChecksumMagic = 0xB1B0AFBA;

    /// <exception cref="InvalidDataException">The bytes are not a well-formed WOFF 1.0 font.</exception>
    public static byte[] ToTrueType(ReadOnlySpan<byte> woff)
    {
        // Comes first because the reads below use fixed positions within the header.
        if (woff.Length < HeaderSize)
            throw new InvalidDataException($"WOFF font is {woff.Length} bytes, shorter than its header.");
        if (BinaryPrimitives.ReadUInt32BigEndian(woff) != Signature)
            throw new InvalidDataException("Not a WOFF 1.0 font (no 'wOFF' signature).");
        // Copied unchanged into the new file, so the font keeps its outline type.
        var flavor = BinaryPrimitives.ReadUInt32BigEndian(woff[4..]);
        var declaredLength = BinaryPrimitives.ReadUInt32BigEndian(woff[8..]);
        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(woff[12..]);
        if (declaredLength != woff.Length)
            throw new InvalidDataException($"WOFF header says {declaredLength} bytes but the font is {woff.Length} bytes (truncated?).");
        // Ten tables, for example, need 44 + 10 * 20 = 244 bytes before any table data.
        if (tableCount == 0 || HeaderSize + tableCount * DirectoryEntrySize > woff.Length)
            throw new InvalidDataException($"WOFF table directory of {tableCount} tables does not fit the font.");

        var tables = new List<(uint Tag, uint Checksum, byte[] Data)>(tableCount);
        for (var i = 0; i < tableCount; i++)
        {
            var record = woff.Slice(HeaderSize + i * DirectoryEntrySize, DirectoryEntrySize);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var compressedLength = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(record[16..]);
            var name = TagName(tag);
            // Mixing uint and int compares as long, so huge values do not wrap. Once this passes,
            // the casts to int in the slice below lose nothing.
            if (offset > woff.Length || compressedLength > woff.Length - offset)
                throw new InvalidDataException($"WOFF table '{name}' lies outside the font.");
            if (compressedLength > length)
                throw new InvalidDataException($"WOFF table '{name}' is stored larger ({compressedLength}) than its size ({length}).");
            var stored = woff.Slice((int)offset, (int)compressedLength);
            // Equal lengths are WOFF's mark for a table stored as it is; only a shorter stored
            // length means zlib data.
            var data = compressedLength == length ? stored.ToArray() : Inflate(stored, length, name);
            var actual = TableChecksum(data, tag == HeadTag);
            if (actual != checksum)
                throw new InvalidDataException($"WOFF table '{name}' checksum is {actual:X8}, the directory says {checksum:X8}.");
            tables.Add((tag, checksum, data));
        }
        // An sfnt directory must be in ascending tag order, because readers may search it by
        // bisection.
        tables.Sort((a, b) => a.Tag.CompareTo(b.Tag));
        return BuildSfnt(flavor, tables);
    }

    private static byte[] Inflate(ReadOnlySpan<byte> stored, uint length, string name)
    {
        var data = new byte[length];
        // Kept for a check after the try block: thrown inside it, the "inflates to more" error
        // would be caught below and reworded as bad zlib data.
        bool longer;
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(stored.ToArray()), CompressionMode.Decompress);
            zlib.ReadExactly(data);
            // The buffer is full by now, so one more readable byte proves that the table is longer
            // than declared.
            longer = zlib.ReadByte() != -1;
        }
        catch (EndOfStreamException error)
        {
            throw new InvalidDataException($"WOFF table '{name}' inflates to less than its size {length}.", error);
        }
        catch (InvalidDataException error)
        {
            throw new InvalidDataException($"WOFF table '{name}' is not valid zlib data ({error.Message}).", error);
        }
        if (longer)
            throw new InvalidDataException($"WOFF table '{name}' inflates to more than its size {length}.");
        return data;
    }

    private static byte[] BuildSfnt(uint flavor, List<(uint Tag, uint Checksum, byte[] Data)> tables)
    {
        var count = tables.Count;
        // The sfnt header takes 12 bytes and each table record 16.
        var directorySize = 12 + 16 * count;
        var size = directorySize + tables.Sum(t => Padded(t.Data.Length));
        var font = new byte[size];
        var span = font.AsSpan();
        // Finds the largest power of two not above the count, for the directory's search fields.
        // Ten tables give power 8 and log 3, so the fields become 128, 3 and 160 - 128 = 32.
        var power = 1;
        var log = 0;
        while (power * 2 <= count)
        {
            power *= 2;
            log++;
        }
        BinaryPrimitives.WriteUInt32BigEndian(span, flavor);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)count);
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(power * 16));
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)(count * 16 - power * 16));

        var offset = directorySize;
        var headOffset = -1;
        for (var i = 0; i < count; i++)
        {
            var (tag, checksum, data) = tables[i];
            var record = span.Slice(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, tag);
            // The WOFF checksum can be reused because it covers the uncompressed bytes and was
            // verified in ToTrueType.
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], checksum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)data.Length);
            data.CopyTo(span[offset..]);
            if (tag == HeadTag)
                headOffset = offset;
            // The record holds the true length, while the next table starts on a multiple of four.
            // The gap stays zero from the array's creation, so it adds nothing to the sums.
            offset += Padded(data.Length);
        }
        // The adjustment field is bytes 8 to 11 of the head table; a font without room for it is
        // returned with no adjustment.
        if (headOffset >= 0 && tables.First(t => t.Tag == HeadTag).Data.Length >= 12)
        {
            // The whole-font checksum changes with the directory, so it is computed anew.
            BinaryPrimitives.WriteUInt32BigEndian(span[(headOffset + 8)..], 0);
            // The sum must see the field as zero, hence the write before it. The unsigned
            // subtraction wraps modulo 2^32, as the format expects.
            BinaryPrimitives.WriteUInt32BigEndian(span[(headOffset + 8)..], ChecksumMagic - Sum(font));
        }
        return font;
    }

    /// <summary>The sfnt checksum of a table; the head table is summed with its adjustment field as zero.</summary>
    private static uint TableChecksum(byte[] data, bool isHead)
    {
        if (!isHead || data.Length < 12)
            return Sum(data);
        // Works on a copy, since the data itself goes on into the new font.
        var copy = (byte[])data.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(8), 0);
        return Sum(copy);
    }

    /// <summary>
    /// Adds big-endian 32-bit words, letting the total wrap. A short tail is filled with zeros on
    /// the right: bytes 00 00 00 01 00 02 give 1 + 0x00020000 = 0x00020001.
    /// </summary>
    private static uint Sum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        var whole = data.Length & ~3;
        for (var i = 0; i < whole; i += 4)
            sum += BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
        if (whole < data.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            data[whole..].CopyTo(tail);
            sum += BinaryPrimitives.ReadUInt32BigEndian(tail);
        }
        return sum;
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 becomes 8, while 0 and 8 stay.
    /// </summary>
    private static int Padded(int length) => (length + 3) & ~3;

    /// <summary>
    /// Takes one character from each byte, highest first, so 0x68656164 reads "head" in error
    /// messages.
    /// </summary>
    private static string TagName(uint tag) =>
        new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
