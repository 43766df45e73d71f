/*
 * Tests WoffDecoder against a font built in memory, so no font file is needed. SampleFont lays out
 * an sfnt with correct checksums, ToWoff wraps it, and the decoder must return the same bytes. The
 * damage cases alter the wrapped bytes, mostly through the cmap table's directory entry, and
 * expect InvalidDataException with the matching reason. Both formats store numbers big-endian and
 * start tables on 4-byte boundaries.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Garnish.Content.Fonts;

namespace Garnish.Content.Tests.Fonts;

public sealed class WoffDecoderTests
{
    /// <summary>A small sfnt font: tables of odd sizes (so padding matters) and a head table whose whole-font checksum is right.</summary>
    private static byte[] SampleFont()
    {
        // The fixed seed gives the same font on each run of the same runtime.
        var random = new Random(5);
        var tables = new List<(string Tag, byte[] Data)>
        {
            ("OS/2", Bytes(random, 96)),
            ("cmap", Enumerable.Repeat((byte)7, 301).ToArray()), // compressible: stored deflated
            ("glyf", Bytes(random, 777)),                         // random: stored as is
            ("head", Bytes(random, 54)),
            ("name", Enumerable.Range(0, 250).Select(i => (byte)(i % 5)).ToArray()),
        };
        var count = tables.Count;
        // A 12-byte header, 16 bytes per directory record, then the tables, each rounded up to a
        // multiple of 4. Here that is 12 + 80 + (96 + 304 + 780 + 56 + 252) = 1580 bytes.
        var size = 12 + 16 * count + tables.Sum(t => (t.Data.Length + 3) & ~3);
        var font = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(font, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), (ushort)count);
        // The three search fields follow from the table count: the largest power of two not above
        // 5 is 4, giving 4 * 16 = 64, its base-2 logarithm 2, and the rest 5 * 16 - 64 = 16.
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(6), 64);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(10), (ushort)(count * 16 - 64));
        var offset = 12 + 16 * count;
        var headOffset = 0;
        for (var i = 0; i < count; i++)
        {
            var (tag, data) = tables[i];
            if (tag == "head")
            {
                // The adjustment field must be zero while the head table and the whole font are
                // summed; it gets its value once the other bytes are in place.
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 0);
                headOffset = offset;
            }
            var record = font.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(record, Tag(tag));
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], Sum(data));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)data.Length);
            data.CopyTo(font, offset);
            offset += (data.Length + 3) & ~3;
        }
        // The field sits on a 4-byte boundary and still holds zero, so adding this difference
        // brings the font's sum to exactly 0xB1B0AFBA. The subtraction may wrap, as the sum itself
        // does.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(headOffset + 8), 0xB1B0AFBA - Sum(font));
        return font;
    }

    /// <summary>Wraps an sfnt in WOFF 1.0, deflating each table that gets smaller, as font tools do.</summary>
    private static byte[] ToWoff(byte[] font)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var stored = new List<(uint Tag, uint Checksum, uint Length, byte[] Data)>();
        for (var i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            var data = font.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)length).ToArray();
            var compressed = new MemoryStream();
            // Closing the zlib stream writes its last block and trailer, so the length is read
            // after this block; leaveOpen keeps the memory stream usable.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
                zlib.Write(data);
            // A table that does not shrink is stored raw. Its stored length then equals its
            // original length, which is how WOFF marks a table that is not compressed.
            var bytes = compressed.Length < length ? compressed.ToArray() : data;
            stored.Add((BinaryPrimitives.ReadUInt32BigEndian(record), BinaryPrimitives.ReadUInt32BigEndian(record[4..]), length, bytes));
        }
        var total = 44 + 20 * count + stored.Sum(s => (s.Data.Length + 3) & ~3);
        var woff = new byte[total];
        BinaryPrimitives.WriteUInt32BigEndian(woff, 0x774F4646);
        BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(8), (uint)total);
        BinaryPrimitives.WriteUInt16BigEndian(woff.AsSpan(12), count);
        BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(16), (uint)font.Length);
        var offset = 44 + 20 * count;
        for (var i = 0; i < count; i++)
        {
            var (tag, checksum, length, data) = stored[i];
            // A 20-byte entry: tag, offset, stored length, original length and the checksum of the
            // uncompressed table, taken over from the sfnt record.
            var entry = woff.AsSpan(44 + 20 * i);
            BinaryPrimitives.WriteUInt32BigEndian(entry, tag);
            BinaryPrimitives.WriteUInt32BigEndian(entry[4..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)data.Length);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], length);
            BinaryPrimitives.WriteUInt32BigEndian(entry[16..], checksum);
            data.CopyTo(woff, offset);
            offset += (data.Length + 3) & ~3;
        }
        return woff;
    }

    [Fact]
    public void Decoding_gives_back_the_wrapped_font_byte_for_byte()
    {
        var font = SampleFont();
        var woff = ToWoff(font);
        // The WOFF header and directory take 144 bytes against the sfnt's 92, so the result is
        // smaller only if deflating saves more than 52 bytes.
        Assert.True(woff.Length < font.Length, "the fixture should hold at least one deflated table");

        Assert.Equal(font, WoffDecoder.ToTrueType(woff));
    }

    [Fact]
    public void The_whole_font_checksum_comes_out_right()
    {
        var decoded = WoffDecoder.ToTrueType(ToWoff(SampleFont()));
        Assert.Equal(0xB1B0AFBA, Sum(decoded));
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "signature", "no 'wOFF' signature" },
        { "truncated", "truncated" },
        { "table-outside", "lies outside the font" },
        { "checksum", "checksum" },
        { "zlib", "not valid zlib data" },
        { "short-inflate", "inflates to less" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_the_reason(string damage, string reason)
    {
        var woff = ToWoff(SampleFont());
        var cmap = 44 + 20 * 1; // directory entries follow the header in tag order: OS/2, cmap, ...
        var cmapOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(woff.AsSpan(cmap + 4));
        switch (damage)
        {
            case "signature":
                woff[0] = (byte)'x';
                break;
            case "truncated":
                woff = woff[..^8];
                break;
            case "table-outside":
                // The table now starts 4 bytes before the end of the file, and its stored data is
                // longer than that.
                BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(cmap + 4), (uint)woff.Length - 4);
                break;
            case "checksum":
                // The data still inflates properly, but 301 bytes of 7 sum to 0x160F0F0D, not to
                // this number.
                BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(cmap + 16), 12345);
                break;
            case "zlib":
                woff[cmapOffset] = 0x00;
                woff[cmapOffset + 1] = 0x00;
                break;
            case "short-inflate":
                // The stream really inflates to 301 bytes, so it ends long before the 5000 claimed
                // here.
                BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(cmap + 12), 5000);
                break;
        }
        var error = Assert.Throws<InvalidDataException>(() => WoffDecoder.ToTrueType(woff));
        Assert.Contains(reason, error.Message);
    }

    private static byte[] Bytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Packs four ASCII letters with the first in the highest byte: "cmap" becomes 0x636D6170.
    /// </summary>
    private static uint Tag(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);

    /// <summary>
    /// Adds the data as big-endian 32-bit words, wrapping on overflow. A copy padded with zeros
    /// completes the last word: 301 bytes are summed as 304.
    /// </summary>
    private static uint Sum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        var padded = new byte[(data.Length + 3) & ~3];
        data.CopyTo(padded);
        for (var i = 0; i < padded.Length; i += 4)
            sum += BinaryPrimitives.ReadUInt32BigEndian(padded.AsSpan(i));
        return sum;
    }
}
