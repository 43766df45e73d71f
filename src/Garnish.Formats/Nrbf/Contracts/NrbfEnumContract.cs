/*
 * Converts an enumeration to and from a one-member class record placed directly where the value
 * occurs, so a repeated value is written again and not referenced.
 */
namespace Garnish.Formats.Nrbf.Contracts;

/// <summary>An enumeration is stored as a class record of its own name with one int32 member "value__".</summary>
internal sealed class NrbfEnumContract<TEnum>(string typeName, string libraryName) : NrbfContract(typeof(TEnum), typeName, libraryName)
    where TEnum : struct, Enum
{
    private readonly NrbfClassLayout _layout = new(typeName, libraryName, ["value__"], [NrbfMemberType.Of(NrbfPrimitiveType.Int32)]);

    public override NrbfShape Shape => NrbfShape.Inline;

    public override void WriteRecord(NrbfGraphWriter writer, int objectId, object value)
    {
        writer.WriteClass(objectId, _layout);
        // Convert.ToInt32 is checked: a value outside the int32 range throws OverflowException and
        // is not cut short.
        writer.Records.WritePrimitive(NrbfPrimitiveType.Int32, Convert.ToInt32(value));
    }

    public override object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record)
    {
        var @class = reader.ExpectClass(record, this);
        // A missing member gives null and fails the type test. Enum.ToObject also accepts numbers
        // that have no named constant.
        return NrbfGraphReader.MemberValue(@class, "value__") is int number
            ? (TEnum)Enum.ToObject(typeof(TEnum), number)
            : throw new NrbfFormatException($"enumeration record {record.ObjectId} of {TypeName} has no int32 value__");
    }
}
