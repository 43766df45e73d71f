/*
 * Stores a list as a small class record that points to a separate array record, which the array
 * contract writes and reads. Writing trims the array to the list's count; reading checks _size
 * against the array before copying that many elements into a new list.
 */
namespace Garnish.Formats.Nrbf.Contracts;

/// <summary>List&lt;T&gt; as the framework lays it out: "_items", "_size", "_version".</summary>
internal sealed class NrbfListContract<TElement> : NrbfContract
{
    private readonly NrbfArrayContract<TElement> _items;
    private readonly NrbfClassLayout _layout;

    public NrbfListContract(NrbfContract element, NrbfArrayContract<TElement> items)
        : base(typeof(List<TElement>), NrbfTypeNames.Generic("System.Collections.Generic.List`1", element), null)
    {
        _items = items;
        var int32 = NrbfMemberType.Of(NrbfPrimitiveType.Int32);
        _layout = new NrbfClassLayout(TypeName, null, ["_items", "_size", "_version"], [items.MemberType, int32, int32]);
    }

    public override NrbfShape Shape => NrbfShape.Referenced;

    public override void WriteRecord(NrbfGraphWriter writer, int objectId, object value)
    {
        var list = (List<TElement>)value;
        writer.WriteClass(objectId, _layout);
        // ToArray drops spare capacity, so the array written is exactly _size long.
        writer.WriteMember(_items, list.ToArray());
        writer.Records.WritePrimitive(NrbfPrimitiveType.Int32, list.Count);
        writer.Records.WritePrimitive(NrbfPrimitiveType.Int32, 0);
    }

    public override object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record)
    {
        var @class = reader.ExpectClass(record, this);
        // The pattern also rejects a missing _size, which MemberValue returns as null.
        if (NrbfGraphReader.MemberValue(@class, "_size") is not int size || size < 0)
            throw new NrbfFormatException($"list record {record.ObjectId} has no valid _size");
        // Read through the reader, so lists sharing one items array read it once.
        if (reader.ReadValue(_items, NrbfGraphReader.MemberValue(@class, "_items"), $"{TypeName}._items") is not TElement[] items)
            return size == 0 ? new List<TElement>() : throw new NrbfFormatException($"list record {record.ObjectId} counts {size} items but has none");
        // A longer array is fine, since its tail is unused capacity: with 4 elements and a _size
        // of 3, the first three are kept.
        if (size > items.Length)
            throw new NrbfFormatException($"array of list record {record.ObjectId} holds {items.Length} elements, fewer than the {size} its owner counts");
        // The shared array is read once but copied for each list, so copies count towards the
        // limit. With one int32 array of 100,000, five lists make 500,000 values and the sixth
        // passes 524,288.
        reader.Made(size);
        return new List<TElement>(new ArraySegment<TElement>(items, 0, size));
    }
}
