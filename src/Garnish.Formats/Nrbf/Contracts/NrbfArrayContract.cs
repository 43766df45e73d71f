/*
 * Maps TElement[] to an array record, with the element contract deciding how the array is
 * declared. Writing hands the whole array to the graph writer. Reading takes either a typed
 * primitive array or a general element array and passes elements through the reader's ReadValue,
 * unless the parsed array already has the wanted type.
 */
namespace Garnish.Formats.Nrbf.Contracts;

/// <summary>A one-dimensional array, written in the shortest array record its element type allows.</summary>
internal sealed class NrbfArrayContract<TElement>(NrbfContract element)
    : NrbfContract(typeof(TElement[]), element.TypeName + "[]", element.LibraryName)
{
    public override NrbfShape Shape => NrbfShape.Referenced;

    /// <summary>
    /// Elements of other shapes, such as enumerations and registered records, fall back to a class
    /// named with the [] suffix.
    /// </summary>
    public override NrbfMemberType MemberType => element.Shape switch
    {
        NrbfShape.String => NrbfMemberType.StringArray,
        NrbfShape.Object => NrbfMemberType.ObjectArray,
        NrbfShape.Primitive => NrbfMemberType.ArrayOf(((NrbfPrimitiveContract)element).Primitive),
        _ => base.MemberType,
    };

    public override void WriteRecord(NrbfGraphWriter writer, int objectId, object value) =>
        writer.WriteArray(objectId, element, (TElement[])value);

    public override object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record)
    {
        switch (record)
        {
            case NrbfPrimitiveArrayRecord { Values: TElement[] values }:
                // The typed array the parser made is the value: no element is boxed or copied.
                return values;
            // The stored element type differs from TElement: an int32 array declared as object[]
            // is boxed item by item, while one declared as string[] fails in ReadBare at element
            // 0.
            case NrbfPrimitiveArrayRecord primitives:
            {
                var result = new TElement[primitives.Values.Length];
                for (int i = 0; i < result.Length; i++)
                    result[i] = (TElement)reader.ReadValue(element, primitives.Values.GetValue(i), $"{TypeName} element {i}")!;
                return result;
            }
            // A null element passes for a reference type; for a value type ReadValue throws.
            case NrbfArrayRecord array:
            {
                var result = new TElement[array.Elements.Length];
                for (int i = 0; i < result.Length; i++)
                    result[i] = (TElement)reader.ReadValue(element, array.Elements[i], $"{TypeName} element {i}")!;
                return result;
            }
            default:
                throw NrbfGraphReader.Mismatch(record, TypeName);
        }
    }
}
