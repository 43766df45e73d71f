namespace Garnish.Formats.Nrbf;

// The parsed form of a file. Member values and array elements are null, a boxed primitive, an NrbfReference,
// or an inline NrbfObjectRecord; arrays of one primitive type keep a typed array instead. Nothing here is
// ever turned into a type named by the file.

internal abstract class NrbfObjectRecord(int objectId)
{
    public int ObjectId { get; } = objectId;
}

internal sealed class NrbfClassRecord(int objectId, NrbfClassLayout layout, object?[] memberValues) : NrbfObjectRecord(objectId)
{
    public NrbfClassLayout Layout { get; } = layout;

    public object?[] MemberValues { get; } = memberValues;
}

internal sealed class NrbfStringRecord(int objectId, string value) : NrbfObjectRecord(objectId)
{
    public string Value { get; } = value;
}

internal sealed class NrbfArrayRecord(int objectId, object?[] elements) : NrbfObjectRecord(objectId)
{
    public object?[] Elements { get; } = elements;
}

/// <summary>An array of one primitive type, as its typed array (bool[], int[], float[], ...): never boxed element by element.</summary>
internal sealed class NrbfPrimitiveArrayRecord(int objectId, Array values) : NrbfObjectRecord(objectId)
{
    public Array Values { get; } = values;
}

internal readonly record struct NrbfReference(int ObjectId);

internal sealed class NrbfDocument(int rootId, Dictionary<int, NrbfObjectRecord> objects)
{
    public int RootId { get; } = rootId;

    public IReadOnlyDictionary<int, NrbfObjectRecord> Objects { get; } = objects;
}
