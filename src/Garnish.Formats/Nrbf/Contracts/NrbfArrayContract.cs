namespace Garnish.Formats.Nrbf.Contracts;

/// <summary>A one-dimensional array, written in the shortest array record its element type allows.</summary>
internal sealed class NrbfArrayContract<TElement>(NrbfContract element)
    : NrbfContract(typeof(TElement[]), element.TypeName + "[]", element.LibraryName)
{
    public override NrbfShape Shape => NrbfShape.Referenced;

    public override NrbfMemberType MemberType => element.Shape switch
    {
        NrbfShape.String => NrbfMemberType.StringArray,
        NrbfShape.Object => NrbfMemberType.ObjectArray,
        NrbfShape.Primitive => NrbfMemberType.ArrayOf(((NrbfPrimitiveContract)element).Primitive),
        _ => base.MemberType,
    };

    public override void WriteRecord(NrbfGraphWriter writer, int objectId, object value) =>
        writer.WriteArray(objectId, element, (TElement[])value);

    public override object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record) => ReadElements(reader, record, -1);

    /// <summary>Reads the first <paramref name="count"/> elements (all when negative).</summary>
    public TElement[] ReadElements(NrbfGraphReader reader, NrbfObjectRecord record, int count)
    {
        if (record is not NrbfArrayRecord array)
            throw NrbfGraphReader.Mismatch(record, TypeName);
        if (count > array.Elements.Length)
            throw new NrbfFormatException($"array {record.ObjectId} holds {array.Elements.Length} elements, fewer than the {count} its owner counts");
        var result = new TElement[count < 0 ? array.Elements.Length : count];
        for (int i = 0; i < result.Length; i++)
            result[i] = (TElement)reader.ReadValue(element, array.Elements[i], $"{TypeName} element {i}")!;
        return result;
    }
}
