/*
 * Handles the simple values, which have two forms. As members they are written bare by the graph
 * writer, which needs only Primitive from here, and are checked by ReadBare when read. As the root
 * they need a record, so WriteRecord and ReadRecord wrap them in the class layout built by the
 * constructor.
 */
namespace Garnish.Formats.Nrbf.Contracts;

/// <summary>bool, int32, int64, float, double and date-time: bare in members, boxed as a one-member class at the root.</summary>
internal sealed class NrbfPrimitiveContract : NrbfContract
{
    private readonly NrbfPrimitiveType _primitive;
    private readonly NrbfClassLayout _boxedLayout;

    public NrbfPrimitiveContract(Type clrType, NrbfPrimitiveType primitive)
        : base(clrType, clrType.FullName!, null)
    {
        _primitive = primitive;
        // A date-time has two members where the others have one, so both WriteRecord and
        // ReadRecord treat it apart.
        _boxedLayout = primitive == NrbfPrimitiveType.DateTime
            ? new NrbfClassLayout(TypeName, null, ["ticks", "dateData"], [NrbfMemberType.Of(NrbfPrimitiveType.Int64), NrbfMemberType.Of(NrbfPrimitiveType.UInt64)])
            : new NrbfClassLayout(TypeName, null, ["m_value"], [NrbfMemberType.Of(primitive)]);
    }

    public NrbfPrimitiveType Primitive => _primitive;

    public override NrbfShape Shape => NrbfShape.Primitive;

    public override NrbfMemberType MemberType => NrbfMemberType.Of(_primitive);

    public override void WriteRecord(NrbfGraphWriter writer, int objectId, object value)
    {
        writer.WriteClass(objectId, _boxedLayout);
        if (value is DateTime date)
        {
            // The first member holds plain ticks, the second the same ticks with the kind in the
            // top bits. A UTC date of 10 ticks gives 10 and 0x4000_0000_0000_000A.
            writer.Records.WritePrimitive(NrbfPrimitiveType.Int64, date.Ticks);
            writer.Records.WritePrimitive(NrbfPrimitiveType.UInt64, NrbfDateTime.Encode(date));
        }
        else
        {
            writer.Records.WritePrimitive(_primitive, value);
        }
    }

    public override object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record)
    {
        var boxed = reader.ExpectClass(record, this);
        // For dates only dateData is read, as ticks alone would lose the kind.
        var raw = NrbfGraphReader.MemberValue(boxed, _primitive == NrbfPrimitiveType.DateTime ? "dateData" : "m_value")
            ?? throw new NrbfFormatException($"{TypeName} record {record.ObjectId} has no value");
        if (_primitive == NrbfPrimitiveType.DateTime)
            return raw is ulong data && NrbfDateTime.Decode(data) is { } date
                ? date : throw new NrbfFormatException($"date-time record {record.ObjectId} holds no valid date");
        return ReadBare(raw);
    }

    /// <summary>
    /// The type must match exactly, without widening: an int32 is refused where an int64 is
    /// declared.
    /// </summary>
    public override object ReadBare(object value) => value.GetType() == ClrType ? value : base.ReadBare(value);
}
