namespace Garnish.Formats.Nrbf.Contracts;

/// <summary>Members declared as object: primitives travel typed, anything else must be a type the registry knows.</summary>
internal sealed class NrbfObjectContract() : NrbfContract(typeof(object), "System.Object", null)
{
    public override NrbfShape Shape => NrbfShape.Object;

    public override NrbfMemberType MemberType => NrbfMemberType.Object;

    public override void WriteRecord(NrbfGraphWriter writer, int objectId, object value) =>
        throw new NrbfFormatException("a bare object has no record form");

    // A class record is read by the contract of the type it names; System.Object itself names no value.
    public override NrbfContract ContractFor(NrbfGraphReader reader, NrbfObjectRecord record) => record is NrbfClassRecord @class
        ? reader.ContractNamed(@class.Layout) is { Shape: not NrbfShape.Object } named
            ? named
            : throw new NrbfFormatException($"object {record.ObjectId} is a bare System.Object, which holds no value")
        : this;

    public override object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record) => record is NrbfStringRecord text
        ? text.Value
        : throw new NrbfFormatException($"array record {record.ObjectId} cannot stand where an object is declared");

    public override object ReadBare(object value) => value switch
    {
        bool or int or long or float or double or DateTime => value,
        _ => base.ReadBare(value),
    };
}
