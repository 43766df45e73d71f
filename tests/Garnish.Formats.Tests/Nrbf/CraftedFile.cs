using Garnish.Formats.Nrbf;

namespace Garnish.Formats.Tests.Nrbf;

/// <summary>Files written record by record, as no serializer would write them.</summary>
internal static class CraftedFile
{
    /// <summary>A header naming object 1 as the root, the given records, the message end.</summary>
    public static byte[] Of(Action<NrbfRecordWriter> records)
    {
        var writer = new NrbfRecordWriter();
        writer.WriteHeader(1);
        records(writer);
        writer.WriteMessageEnd();
        return writer.Written.ToArray();
    }
}
