/*
 * Parses one file in a single forward pass into a table of objects keyed by id. ReadDocument
 * checks the header and loops over top-level records until the message end; ReadRecordBody picks
 * the layout by record type and recurses through ReadMemberValue and ReadElements for nested
 * values. Only Take advances the position, so the order of the reads is the file layout and must
 * not change. Libraries and class layouts are remembered as they appear, and a record can use only
 * those declared before it. References stay plain ids here, and malformed structure ends in an
 * NrbfFormatException.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Garnish.Formats.Nrbf;

/// <summary>
/// Parses the records of a file into an <see cref="NrbfDocument"/>. Every length is checked against the bytes
/// that are left and against an element budget, so a short hostile file cannot make it allocate much; and
/// what the parsed records take in memory is counted, on the high side, against <see cref="MaxParsedBytes"/>.
/// </summary>
internal ref struct NrbfRecordReader
{
    /// <summary>
    /// Top-level records have depth 0 and each step into a member or element adds one, so depth 64
    /// is still read and 65 fails. This bounds the recursion, because a stack overflow cannot be
    /// caught.
    /// </summary>
    private const int MaxNesting = 64;

    /// <summary>
    /// What the records of one file may take in memory. With the file's bytes (at most
    /// <see cref="NrbfSerializer.MaxFileBytes"/>) and the values the graph reader makes, one load stays
    /// under 64 MiB; real save files take a few kilobytes.
    /// </summary>
    public const long MaxParsedBytes = 24L * 1024 * 1024;

    // Rough sizes of what parsing allocates: an object header and its fields, an array slot, a record
    // kept in the object table.
    private const int ObjectBytes = 24;
    private const int SlotBytes = 8;
    private const int RecordBytes = 96;

    private readonly ReadOnlySpan<byte> _data;
    private int _position;
    /// <summary>
    /// Array slots the whole file may still declare; ReadArrayLength lowers it and nothing gives
    /// slots back.
    /// </summary>
    private long _elementBudget;
    private long _parsedBytes;
    private readonly Dictionary<int, string> _libraries = new();
    /// <summary>
    /// Keyed by the object id of the record that carried the class information, which is what a
    /// later ClassWithId record names as its metadata id.
    /// </summary>
    private readonly Dictionary<int, NrbfClassLayout> _layouts = new();
    private readonly Dictionary<int, NrbfObjectRecord> _objects = new();

    private NrbfRecordReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        // Real files declare at most a few empty slots per element (list capacity); this bound keeps
        // runs of nulls from turning a few bytes into a huge array.
        _elementBudget = Math.Min(16L * data.Length + 65_536, 1 << 24);
    }

    public static NrbfDocument Read(ReadOnlySpan<byte> data)
    {
        var reader = new NrbfRecordReader(data);
        return reader.ReadDocument();
    }

    private NrbfDocument ReadDocument()
    {
        if (ReadRecordType() != NrbfRecordType.SerializedStreamHeader)
            throw Fail("the data does not start with a serialization header");
        int rootId = ReadInt32();
        ReadInt32(); // header id: carries nothing for a plain object graph
        int major = ReadInt32();
        int minor = ReadInt32();
        if (major != 1 || minor != 0)
            throw Fail($"unsupported format version {major}.{minor}");

        while (true)
        {
            // Taken before any library records, so an error in the record reports where that whole
            // group started.
            int start = _position;
            var type = SkipLibraries();
            // The end marker has to be caught here, because ReadRecordBody treats it as an
            // unexpected record.
            if (type == NrbfRecordType.MessageEnd)
                break;
            // The result can be dropped because each record accepted at top level enters itself in
            // _objects. Bare primitives, references and nulls have no id to be found by, and
            // topLevel makes them fail.
            ReadRecordBody(type, start, 0, topLevel: true);
        }
        if (_position != _data.Length)
            throw Fail("data continues after the message end");
        // Checked last because the root id comes in the header, before any object has been read.
        if (!_objects.ContainsKey(rootId))
            throw Fail($"the root object {rootId} is not in the data");
        return new NrbfDocument(rootId, _objects);
    }

    // Reads library records (allowed before any record) and returns the type of the next record, consumed.
    private NrbfRecordType SkipLibraries()
    {
        while (true)
        {
            var type = ReadRecordType();
            if (type != NrbfRecordType.BinaryLibrary)
                return type;
            int id = ReadInt32();
            string name = ReadString();
            // Library ids have their own table, so a library and an object may share a number, but
            // two libraries may not.
            if (!_libraries.TryAdd(id, name))
                throw Fail($"library id {id} is declared twice");
        }
    }

    /// <summary>
    /// Yields the nested record itself, a boxed primitive, an NrbfReference or null. Runs of
    /// several nulls are refused here, since only ReadElements has more than one slot to fill.
    /// </summary>
    private object? ReadValueRecord(int depth)
    {
        int start = _position;
        return ReadRecordBody(SkipLibraries(), start, depth, topLevel: false);
    }

    private object? ReadRecordBody(NrbfRecordType type, int start, int depth, bool topLevel)
    {
        if (depth > MaxNesting)
            throw Fail("records are nested too deeply", start);
        switch (type)
        {
            case NrbfRecordType.ClassWithId:
            {
                int id = ReadInt32();
                int metadataId = ReadInt32();
                // The layout must come from an earlier record, because this form carries only the
                // two ids and then the values.
                if (!_layouts.TryGetValue(metadataId, out var layout))
                    throw Fail($"class record {id} refers to unknown class information {metadataId}", start);
                return ReadClassValues(id, layout, depth, start);
            }
            case NrbfRecordType.SystemClassWithMembersAndTypes:
            case NrbfRecordType.ClassWithMembersAndTypes:
            {
                int id = ReadInt32();
                string name = ReadString();
                // Each member name takes at least its one length byte, so the bytes left cap the
                // count before any array is sized by it.
                int count = ReadCount(1, "member count");
                // Covers the record and the three arrays below, charged before they are allocated:
                // 10 members cost 96 + 3 * (24 + 240) = 888. The text of the names is charged by
                // ReadString.
                Charge(RecordBytes + 3L * (ObjectBytes + count * (long)ObjectBytes));
                var names = new string[count];
                for (int i = 0; i < count; i++)
                    names[i] = ReadString();
                // The file lists all names, then all kinds, then all extra information. The kinds
                // must be held until the last loop, because each one decides how many bytes its
                // extra information takes.
                var kinds = new NrbfBinaryType[count];
                for (int i = 0; i < count; i++)
                    kinds[i] = ReadBinaryType();
                var memberTypes = new NrbfMemberType[count];
                for (int i = 0; i < count; i++)
                    memberTypes[i] = ReadAdditionalInfo(kinds[i]);
                // The library id follows the member information, and only in the form for classes
                // outside the system library.
                string? library = type == NrbfRecordType.ClassWithMembersAndTypes ? LibraryName(ReadInt32()) : null;
                var layout = new NrbfClassLayout(name, library, names, memberTypes);
                // Stored before the values are read, so a member nested in this very object can
                // already reuse the layout by id.
                if (!_layouts.TryAdd(id, layout))
                    throw Fail($"object id {id} is used twice", start);
                return ReadClassValues(id, layout, depth, start);
            }
            case NrbfRecordType.BinaryObjectString:
            {
                int id = ReadInt32();
                return Register(new NrbfStringRecord(id, ReadString()), start);
            }
            case NrbfRecordType.ArraySinglePrimitive:
            {
                int id = ReadInt32();
                int length = ReadArrayLength();
                // The element type byte sits between the length and the elements; it is read as an
                // argument, before ReadPrimitiveArray touches the data.
                return Register(new NrbfPrimitiveArrayRecord(id, ReadPrimitiveArray(ReadPrimitiveType(), length, id, start)), start);
            }
            case NrbfRecordType.ArraySingleObject:
            case NrbfRecordType.ArraySingleString:
            {
                int id = ReadInt32();
                int length = ReadArrayLength();
                return Register(new NrbfArrayRecord(id, ReadElements(length, depth)), start);
            }
            case NrbfRecordType.BinaryArray:
            {
                int id = ReadInt32();
                byte shape = ReadByte();
                int rank = ReadInt32();
                if (shape != 0 || rank != 1)
                    throw Fail($"array {id} is not a single-dimension array with no offset", start);
                int length = ReadArrayLength();
                // Class and library names are read only to reach the first element and to check
                // the library id; beyond that, the element type just decides between bare
                // primitives and full records.
                var elementType = ReadAdditionalInfo(ReadBinaryType());
                return Register(elementType.Kind == NrbfBinaryType.Primitive
                    ? new NrbfPrimitiveArrayRecord(id, ReadPrimitiveArray(elementType.Primitive, length, id, start))
                    : new NrbfArrayRecord(id, ReadElements(length, depth)), start);
            }
            // The charge is for the box around the value. At top level this case and the next two
            // do not match and fall to the default.
            case NrbfRecordType.MemberPrimitiveTyped when !topLevel:
                Charge(ObjectBytes);
                return ReadPrimitive(ReadPrimitiveType());
            case NrbfRecordType.MemberReference when !topLevel:
                Charge(ObjectBytes);
                return new NrbfReference(ReadInt32());
            case NrbfRecordType.ObjectNull when !topLevel:
                return null;
            default:
                throw Fail($"unexpected record type {(int)type}", start);
        }
    }

    /// <summary>
    /// The number and order of values come from the layout, not from the record. Registering after
    /// the values means nested records enter the table before their owner; a member may still refer
    /// back to the owner, since references are kept as ids.
    /// </summary>
    private NrbfClassRecord ReadClassValues(int id, NrbfClassLayout layout, int depth, int start)
    {
        Charge(ObjectBytes + layout.MemberTypes.Length * (long)SlotBytes);
        var values = new object?[layout.MemberTypes.Length];
        for (int i = 0; i < values.Length; i++)
            values[i] = ReadMemberValue(layout.MemberTypes[i], depth);
        return (NrbfClassRecord)Register(new NrbfClassRecord(id, layout, values), start);
    }

    private object? ReadMemberValue(NrbfMemberType memberType, int depth)
    {
        // A primitive member is stored bare, with no record type byte, so the declared type alone
        // tells how many bytes to take. Other kinds are full records and go one level deeper.
        if (memberType.Kind != NrbfBinaryType.Primitive)
            return ReadValueRecord(depth + 1);
        Charge(ObjectBytes);
        return ReadPrimitive(memberType.Primitive);
    }

    // The elements of an array of records, strings or objects.
    private object?[] ReadElements(int length, int depth)
    {
        // Charged before allocating, because a short run of nulls can stand for a long array:
        // 1,000 slots cost 24 + 8,000 bytes.
        Charge(ObjectBytes + length * (long)SlotBytes);
        var elements = new object?[length];
        int index = 0;
        while (index < length)
        {
            int start = _position;
            var type = SkipLibraries();
            if (type is NrbfRecordType.ObjectNullMultiple256 or NrbfRecordType.ObjectNullMultiple)
            {
                int count = type == NrbfRecordType.ObjectNullMultiple256 ? ReadByte() : ReadInt32();
                // With length 10 and index 4, a run of 6 fits and 7 fails. A count below 1 would
                // stall the loop or move it backwards.
                if (count < 1 || count > length - index)
                    throw Fail($"a run of {count} nulls does not fit the array", start);
                // The slots are already null from the allocation, so only the index moves.
                index += count;
                continue;
            }
            elements[index++] = ReadRecordBody(type, start, depth + 1, topLevel: false);
        }
        return elements;
    }

    /// <summary>
    /// Classes, strings and arrays share one id space, so an id may be registered once whatever the
    /// record kind. The same record is returned so that callers can also place it inside its owner.
    /// </summary>
    private NrbfObjectRecord Register(NrbfObjectRecord record, int start)
    {
        Charge(RecordBytes);
        if (record.ObjectId == 0)
            throw Fail("object id 0 is not allowed", start);
        if (!_objects.TryAdd(record.ObjectId, record))
            throw Fail($"object id {record.ObjectId} is used twice", start);
        return record;
    }

    /// <summary>
    /// Must consume exactly the bytes that belong to the kind, or all later reads are misaligned.
    /// For a class the name precedes the library id, and the argument order keeps it so; kinds in
    /// the last arm have no extra bytes.
    /// </summary>
    private NrbfMemberType ReadAdditionalInfo(NrbfBinaryType kind) => kind switch
    {
        NrbfBinaryType.Primitive => NrbfMemberType.Of(ReadPrimitiveType()),
        NrbfBinaryType.PrimitiveArray => NrbfMemberType.ArrayOf(ReadPrimitiveType()),
        NrbfBinaryType.SystemClass => new NrbfMemberType(kind, 0, ReadString()),
        NrbfBinaryType.Class => new NrbfMemberType(kind, 0, ReadString(), LibraryName(ReadInt32())),
        _ => new NrbfMemberType(kind),
    };

    private string LibraryName(int libraryId) =>
        _libraries.TryGetValue(libraryId, out var name) ? name : throw Fail($"library id {libraryId} was never declared");

    private NrbfBinaryType ReadBinaryType()
    {
        // Values from 0 up to PrimitiveArray are accepted. The byte is already consumed when the
        // check fails, so the error offset steps back by one.
        byte value = ReadByte();
        return value <= (byte)NrbfBinaryType.PrimitiveArray ? (NrbfBinaryType)value : throw Fail($"unknown member kind {value}", _position - 1);
    }

    private NrbfPrimitiveType ReadPrimitiveType()
    {
        byte value = ReadByte();
        return Enum.IsDefined((NrbfPrimitiveType)value) ? (NrbfPrimitiveType)value : throw Fail($"unknown primitive type {value}", _position - 1);
    }

    /// <summary>
    /// Fewest bytes one element can take in the file, used to reject impossible array lengths. A
    /// Char may be a single UTF-8 byte and a Decimal is text with a length byte, hence 1 for both.
    /// Too high a value would refuse valid arrays, and zero would break the division.
    /// </summary>
    private static int MinimumSize(NrbfPrimitiveType primitive) => primitive switch
    {
        NrbfPrimitiveType.Boolean or NrbfPrimitiveType.Byte or NrbfPrimitiveType.SByte or NrbfPrimitiveType.Char or NrbfPrimitiveType.Decimal => 1,
        NrbfPrimitiveType.Int16 or NrbfPrimitiveType.UInt16 => 2,
        NrbfPrimitiveType.Int32 or NrbfPrimitiveType.UInt32 or NrbfPrimitiveType.Single => 4,
        _ => 8,
    };

    private object ReadPrimitive(NrbfPrimitiveType primitive)
    {
        switch (primitive)
        {
            case NrbfPrimitiveType.Boolean: return ReadByte() != 0;
            case NrbfPrimitiveType.Byte: return ReadByte();
            case NrbfPrimitiveType.SByte: return (sbyte)ReadByte();
            case NrbfPrimitiveType.Char: return ReadChar();
            case NrbfPrimitiveType.Decimal: return ReadDecimal();
            case NrbfPrimitiveType.Double: return BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
            case NrbfPrimitiveType.Single: return BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            case NrbfPrimitiveType.Int16: return BinaryPrimitives.ReadInt16LittleEndian(Take(2));
            case NrbfPrimitiveType.UInt16: return BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            case NrbfPrimitiveType.Int32: return ReadInt32();
            case NrbfPrimitiveType.UInt32: return BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
            case NrbfPrimitiveType.Int64: return BinaryPrimitives.ReadInt64LittleEndian(Take(8));
            case NrbfPrimitiveType.UInt64: return BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
            case NrbfPrimitiveType.TimeSpan: return new TimeSpan(BinaryPrimitives.ReadInt64LittleEndian(Take(8)));
            case NrbfPrimitiveType.DateTime: return ReadDateTime();
            default: throw Fail($"unknown primitive type {(int)primitive}");
        }
    }

    // An array of one primitive type as its typed array; the budget is charged before it is allocated.
    private Array ReadPrimitiveArray(NrbfPrimitiveType primitive, int length, int id, int start)
    {
        // Dividing avoids overflow: with 100 bytes left, 25 Int32 values pass and 26 fail. It also
        // guarantees that length * size in Fixed stays within the data length.
        if (length > (_data.Length - _position) / MinimumSize(primitive))
            throw Fail($"array {id} declares {length} elements but the data ends sooner", start);
        Charge(ObjectBytes + length * (long)ElementBytes(primitive));
        switch (primitive)
        {
            case NrbfPrimitiveType.Boolean:
            {
                var values = new bool[length];
                var bytes = Take(length);
                // Converted one at a time so that any non-zero byte becomes an ordinary true.
                for (int i = 0; i < length; i++)
                    values[i] = bytes[i] != 0;
                return values;
            }
            case NrbfPrimitiveType.Byte:
                return Take(length).ToArray();
            case NrbfPrimitiveType.SByte:
                return MemoryMarshal.Cast<byte, sbyte>(Take(length)).ToArray();
            case NrbfPrimitiveType.Int16:
                return Fixed<short>(length, 2, static b => BinaryPrimitives.ReadInt16LittleEndian(b));
            case NrbfPrimitiveType.UInt16:
                return Fixed<ushort>(length, 2, static b => BinaryPrimitives.ReadUInt16LittleEndian(b));
            case NrbfPrimitiveType.Int32:
                return Fixed<int>(length, 4, static b => BinaryPrimitives.ReadInt32LittleEndian(b));
            case NrbfPrimitiveType.UInt32:
                return Fixed<uint>(length, 4, static b => BinaryPrimitives.ReadUInt32LittleEndian(b));
            case NrbfPrimitiveType.Single:
                return Fixed<float>(length, 4, static b => BinaryPrimitives.ReadSingleLittleEndian(b));
            case NrbfPrimitiveType.Int64:
                return Fixed<long>(length, 8, static b => BinaryPrimitives.ReadInt64LittleEndian(b));
            case NrbfPrimitiveType.UInt64:
                return Fixed<ulong>(length, 8, static b => BinaryPrimitives.ReadUInt64LittleEndian(b));
            case NrbfPrimitiveType.Double:
                return Fixed<double>(length, 8, static b => BinaryPrimitives.ReadDoubleLittleEndian(b));
            case NrbfPrimitiveType.TimeSpan:
                return Fixed<TimeSpan>(length, 8, static b => new TimeSpan(BinaryPrimitives.ReadInt64LittleEndian(b)));
            // UTF-8 characters vary in width, so the elements cannot be sliced at a fixed stride.
            // Data that passed the minimum check may still end early, and then Take fails.
            case NrbfPrimitiveType.Char:
            {
                var values = new char[length];
                for (int i = 0; i < length; i++)
                    values[i] = ReadChar();
                return values;
            }
            case NrbfPrimitiveType.Decimal:
            {
                var values = new decimal[length];
                for (int i = 0; i < length; i++)
                    values[i] = ReadDecimal();
                return values;
            }
            default:
            {
                var values = new DateTime[length];
                for (int i = 0; i < length; i++)
                    values[i] = ReadDateTime();
                return values;
            }
        }
    }

    /// <summary>
    /// Decodes each element explicitly as little-endian, so the result does not depend on the byte
    /// order of the machine. The caller must have checked that length * size fits the remaining
    /// data.
    /// </summary>
    private T[] Fixed<T>(int length, int size, ReadElement<T> read)
    {
        var bytes = Take(length * size);
        var values = new T[length];
        for (int i = 0; i < length; i++)
            values[i] = read(bytes.Slice(i * size, size));
        return values;
    }

    /// <summary>
    /// A delegate of its own because a span is a ref struct, which can be a type argument only
    /// where the generic type permits it.
    /// </summary>
    private delegate T ReadElement<T>(ReadOnlySpan<byte> bytes);

    /// <summary>
    /// Size of one element in memory, as opposed to its smallest size in the file; the two differ
    /// for Decimal (16 against 1) and Char (2 against 1).
    /// </summary>
    private static int ElementBytes(NrbfPrimitiveType primitive) => primitive switch
    {
        NrbfPrimitiveType.Decimal => 16,
        NrbfPrimitiveType.Char => 2,
        _ => MinimumSize(primitive),
    };

    /// <summary>
    /// Decimals are stored as text. The invariant culture makes "1.5" read alike on each machine,
    /// and NumberStyles.Number admits signs and separators but no exponent, so "1e5" fails.
    /// </summary>
    private decimal ReadDecimal() =>
        decimal.TryParse(ReadString(), NumberStyles.Number, CultureInfo.InvariantCulture, out var number) ? number : throw Fail("a decimal value is not a number");

    /// <summary>
    /// Decode signals a bad value with null. By then the eight bytes are consumed, so the offset
    /// steps back to their start.
    /// </summary>
    private DateTime ReadDateTime() =>
        NrbfDateTime.Decode(BinaryPrimitives.ReadUInt64LittleEndian(Take(8))) ?? throw Fail("a date-time value is out of range", _position - 8);

    private char ReadChar()
    {
        int start = _position;
        byte lead = _data.Length > _position ? _data[_position] : (byte)0;
        // The lead byte gives the length: 0x41 takes 1 byte, 0xC3 takes 2, 0xE2 takes 3 and 0xF0
        // takes 4.
        int size = lead < 0x80 ? 1 : lead >= 0xF0 ? 4 : lead >= 0xE0 ? 3 : 2;
        var bytes = Take(size);
        Span<char> chars = stackalloc char[2];
        // A four-byte sequence decodes to two UTF-16 units, which one char cannot hold, so written
        // is 2 and it is refused.
        if (!Encoding.UTF8.TryGetChars(bytes, chars, out int written) || written != 1)
            throw Fail("a char value is not one UTF-8 character", start);
        return chars[0];
    }

    private int ReadArrayLength()
    {
        // Passing 0 skips the check against the bytes left, because a null run lets a few bytes
        // fill many slots. The budget bounds the length instead: 1,000 bytes of data allow 16,000
        // + 65,536 = 81,536 slots over all arrays together.
        int length = ReadCount(0, "array length");
        if (length > _elementBudget)
            throw Fail($"array length {length} is larger than this data can hold");
        _elementBudget -= length;
        return length;
    }

    // A count of things that each take at least bytesEach bytes of what is left.
    private int ReadCount(int bytesEach, string what)
    {
        int value = ReadInt32();
        // With bytesEach 0 only negative counts fail and the division is never reached. The offset
        // points back at the four-byte count.
        if (value < 0 || (bytesEach > 0 && value > (_data.Length - _position) / bytesEach))
            throw Fail($"{what} {value} is out of range", _position - 4);
        return value;
    }

    private string ReadString()
    {
        int start = _position;
        int length = 0;
        // The length comes in groups of 7 bits, lowest first, with the high bit set while more
        // follow: AC 02 gives 44 + (2 << 7) = 300. At most five bytes are accepted.
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
                throw Fail("a string length is malformed", start);
            byte part = ReadByte();
            length |= (part & 0x7F) << shift;
            if ((part & 0x80) == 0)
                break;
        }
        // The fifth byte can set the sign bit, so a negative length has to be ruled out too.
        if (length < 0 || length > _data.Length - _position)
            throw Fail($"a string of {length} bytes runs past the end of the data", start);
        // A UTF-8 byte yields at most one two-byte char, so this is an upper bound: 10 bytes cost
        // 24 + 20 = 44.
        Charge(ObjectBytes + 2L * length);
        return Encoding.UTF8.GetString(Take(length));
    }

    /// <summary>
    /// Call this before the allocation it accounts for, or the limit comes too late. A total of
    /// exactly MaxParsedBytes still passes.
    /// </summary>
    private void Charge(long bytes)
    {
        _parsedBytes += bytes;
        if (_parsedBytes > MaxParsedBytes)
            throw Fail($"the data holds more than a save file may (over {MaxParsedBytes / (1024 * 1024)} MiB of values)");
    }

    private NrbfRecordType ReadRecordType() => (NrbfRecordType)ReadByte();

    private byte ReadByte() => Take(1)[0];

    private int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    /// <summary>
    /// The count must not be negative. Comparing with the bytes left avoids the overflow that
    /// _position + count could have. The slice is a view of the input, not a copy, and on failure
    /// the position stays put.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > _data.Length - _position)
            throw Fail($"the data ends early (needed {count} more bytes)");
        var slice = _data.Slice(_position, count);
        _position += count;
        return slice;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Fail(...) inside
    /// conditional and null-coalescing expressions too.
    /// </summary>
    private NrbfFormatException Fail(string reason) => Fail(reason, _position);

    private static NrbfFormatException Fail(string reason, int offset) => new($"{reason} (at byte {offset})");
}
