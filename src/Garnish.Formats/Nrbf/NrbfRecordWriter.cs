/*
 * Appends serialized records to one growing buffer, with little-endian numbers and length-prefixed
 * UTF-8 strings. After a class or array header the caller must write exactly the announced values
 * in order, since nothing here counts them; primitives declared as such go out bare through
 * WritePrimitive, other values as records. Library ids come from the caller's callback, and the
 * reader needs the matching library record to precede the record that uses it. Each write reserves
 * room first and then advances the length.
 */
using System.Buffers.Binary;
using System.Text;

namespace Garnish.Formats.Nrbf;

/// <summary>Writes single records of the format into a growing buffer; knows nothing of CLR types.</summary>
internal sealed class NrbfRecordWriter
{
    private byte[] _buffer = new byte[1024];
    private int _length;

    /// <summary>
    /// A view of the current buffer: a later write may move the data to a new array, so take it
    /// after the last write.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void WriteHeader(int rootId)
    {
        WriteRecordType(NrbfRecordType.SerializedStreamHeader);
        WriteInt32(rootId);
        // This is the header id, which the reader skips; the 1 and 0 after it are the only format
        // version the reader accepts.
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);
    }

    public void WriteLibrary(int libraryId, string name)
    {
        WriteRecordType(NrbfRecordType.BinaryLibrary);
        WriteInt32(libraryId);
        WriteString(name);
    }

    /// <summary>Starts a class record with its full class information; member values follow.</summary>
    public void WriteClassHeader(int objectId, NrbfClassLayout layout, Func<string, int> libraryIdOf)
    {
        WriteRecordType(layout.LibraryName is null ? NrbfRecordType.SystemClassWithMembersAndTypes : NrbfRecordType.ClassWithMembersAndTypes);
        WriteInt32(objectId);
        WriteString(layout.TypeName);
        WriteInt32(layout.MemberNames.Length);
        // Names, kinds and extra information go out as three separate blocks, the order in which
        // ReadRecordBody takes them; merging the loops would break the layout.
        foreach (var name in layout.MemberNames)
            WriteString(name);
        foreach (var memberType in layout.MemberTypes)
            WriteByte((byte)memberType.Kind);
        foreach (var memberType in layout.MemberTypes)
            WriteAdditionalInfo(memberType, libraryIdOf);
        if (layout.LibraryName is not null)
            WriteInt32(libraryIdOf(layout.LibraryName));
    }

    /// <summary>Starts a class record that reuses the class information of an earlier record.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        // The metadata id must be the object id of a class record already written with
        // WriteClassHeader, and the values must follow that layout.
        WriteRecordType(NrbfRecordType.ClassWithId);
        WriteInt32(objectId);
        WriteInt32(metadataId);
    }

    public void WriteStringRecord(int objectId, string value)
    {
        WriteRecordType(NrbfRecordType.BinaryObjectString);
        WriteInt32(objectId);
        WriteString(value);
    }

    /// <summary>Starts an array record of the shortest form the element type allows; elements follow.</summary>
    public void WriteArrayHeader(int objectId, int length, NrbfMemberType elementType, Func<string, int> libraryIdOf)
    {
        switch (elementType.Kind)
        {
            case NrbfBinaryType.Primitive:
                WriteRecordType(NrbfRecordType.ArraySinglePrimitive);
                WriteInt32(objectId);
                WriteInt32(length);
                WriteByte((byte)elementType.Primitive);
                break;
            case NrbfBinaryType.String:
                WriteRecordType(NrbfRecordType.ArraySingleString);
                WriteInt32(objectId);
                WriteInt32(length);
                break;
            case NrbfBinaryType.Object:
                WriteRecordType(NrbfRecordType.ArraySingleObject);
                WriteInt32(objectId);
                WriteInt32(length);
                break;
            // Class, string-array and primitive-array elements have no short form, so the general
            // record spells out shape, rank and element type.
            default:
                WriteRecordType(NrbfRecordType.BinaryArray);
                WriteInt32(objectId);
                WriteByte(0); // single dimension, no offset
                WriteInt32(1);
                WriteInt32(length);
                WriteByte((byte)elementType.Kind);
                WriteAdditionalInfo(elementType, libraryIdOf);
                break;
        }
    }

    public void WriteReference(int objectId)
    {
        WriteRecordType(NrbfRecordType.MemberReference);
        WriteInt32(objectId);
    }

    public void WriteNull() => WriteRecordType(NrbfRecordType.ObjectNull);

    public void WriteNullRun(int count)
    {
        // The count must be at least 1, as the reader refuses empty runs. One null takes 1 byte, 2
        // to 255 take 2 bytes and longer runs take 5. Runs belong among array elements only; a
        // class member needs WriteNull.
        if (count == 1)
        {
            WriteNull();
        }
        else if (count < 256)
        {
            WriteRecordType(NrbfRecordType.ObjectNullMultiple256);
            WriteByte((byte)count);
        }
        else
        {
            WriteRecordType(NrbfRecordType.ObjectNullMultiple);
            WriteInt32(count);
        }
    }

    public void WriteTypedPrimitive(NrbfPrimitiveType primitive, object value)
    {
        // Used where the declared type does not tell the primitive type, such as an element of an
        // object array, so the type byte must go along with the value.
        WriteRecordType(NrbfRecordType.MemberPrimitiveTyped);
        WriteByte((byte)primitive);
        WritePrimitive(primitive, value);
    }

    public void WriteMessageEnd() => WriteRecordType(NrbfRecordType.MessageEnd);

    /// <summary>Writes the bare value of a primitive member or element.</summary>
    public void WritePrimitive(NrbfPrimitiveType primitive, object value)
    {
        // Room for the widest value is reserved, but the length grows only by what is used: an
        // Int32 advances 4 and the next write covers the rest. The casts unbox, so the value must
        // have exactly the matching CLR type; a boxed short passed as Int32 throws.
        var span = Reserve(8);
        switch (primitive)
        {
            case NrbfPrimitiveType.Boolean: span[0] = (bool)value ? (byte)1 : (byte)0; _length += 1; break;
            case NrbfPrimitiveType.Int32: BinaryPrimitives.WriteInt32LittleEndian(span, (int)value); _length += 4; break;
            case NrbfPrimitiveType.Int64: BinaryPrimitives.WriteInt64LittleEndian(span, (long)value); _length += 8; break;
            case NrbfPrimitiveType.UInt64: BinaryPrimitives.WriteUInt64LittleEndian(span, (ulong)value); _length += 8; break;
            case NrbfPrimitiveType.Single: BinaryPrimitives.WriteSingleLittleEndian(span, (float)value); _length += 4; break;
            case NrbfPrimitiveType.Double: BinaryPrimitives.WriteDoubleLittleEndian(span, (double)value); _length += 8; break;
            case NrbfPrimitiveType.DateTime: BinaryPrimitives.WriteUInt64LittleEndian(span, NrbfDateTime.Encode((DateTime)value)); _length += 8; break;
            default: throw new NrbfFormatException($"writing primitive type {primitive} is not supported");
        }
    }

    /// <summary>
    /// Mirrors ReadAdditionalInfo in the reader: kinds not listed have no extra bytes. The class
    /// name must be set for both class kinds, and the library name for Class.
    /// </summary>
    private void WriteAdditionalInfo(NrbfMemberType memberType, Func<string, int> libraryIdOf)
    {
        switch (memberType.Kind)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                WriteByte((byte)memberType.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                WriteString(memberType.ClassName!);
                break;
            case NrbfBinaryType.Class:
                WriteString(memberType.ClassName!);
                WriteInt32(libraryIdOf(memberType.LibraryName!));
                break;
        }
    }

    private void WriteRecordType(NrbfRecordType type) => WriteByte((byte)type);

    private void WriteByte(byte value)
    {
        Reserve(1)[0] = value;
        _length++;
    }

    private void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
        _length += 4;
    }

    private void WriteString(string value)
    {
        // The prefix counts UTF-8 bytes, not chars, so a two-byte character counts as 2.
        int byteCount = Encoding.UTF8.GetByteCount(value);
        for (uint rest = (uint)byteCount; ; rest >>= 7)
        {
            if (rest < 0x80)
            {
                WriteByte((byte)rest);
                break;
            }
            // Emits the low 7 bits with the continuation bit set, and the cast drops the higher
            // bits: 300 gives AC, then 02.
            WriteByte((byte)(rest | 0x80));
        }
        _length += Encoding.UTF8.GetBytes(value, Reserve(byteCount));
    }

    /// <summary>
    /// Makes room but does not advance _length; the caller adds what it wrote. Growth doubles or
    /// goes straight to the need: with 1,000 of 1,024 bytes used, asking for 5,000 gives 6,000.
    /// Resizing replaces the array, so a span from an earlier call must not be reused.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        return _buffer.AsSpan(_length);
    }
}
