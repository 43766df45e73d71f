/*
 * Describes strings to the reader and writer; WriteRecord serves a string saved as the root, while
 * the graph writer writes member strings itself to track their ids.
 */
namespace Garnish.Formats.Nrbf.Contracts;

internal sealed class NrbfStringContract() : NrbfContract(typeof(string), "System.String", null)
{
    public override NrbfShape Shape => NrbfShape.String;

    public override NrbfMemberType MemberType => NrbfMemberType.String;

    public override void WriteRecord(NrbfGraphWriter writer, int objectId, object value) =>
        writer.Records.WriteStringRecord(objectId, (string)value);

    public override object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record) =>
        record is NrbfStringRecord text ? text.Value : throw NrbfGraphReader.Mismatch(record, TypeName);
}
