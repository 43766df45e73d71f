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
        writer.WriteMember(_items, list.ToArray());
        writer.Records.WritePrimitive(NrbfPrimitiveType.Int32, list.Count);
        writer.Records.WritePrimitive(NrbfPrimitiveType.Int32, 0);
    }

    public override object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record)
    {
        var @class = reader.ExpectClass(record, this);
        if (NrbfGraphReader.MemberValue(@class, "_size") is not int size || size < 0)
            throw new NrbfFormatException($"list record {record.ObjectId} has no valid _size");
        var itemsRecord = reader.Resolve(NrbfGraphReader.MemberValue(@class, "_items"), $"{TypeName}._items");
        if (itemsRecord is null)
            return size == 0 ? new List<TElement>() : throw new NrbfFormatException($"list record {record.ObjectId} counts {size} items but has none");
        return new List<TElement>(_items.ReadElements(reader, itemsRecord, size));
    }
}
