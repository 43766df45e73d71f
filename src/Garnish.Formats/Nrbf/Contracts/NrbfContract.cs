namespace Garnish.Formats.Nrbf.Contracts;

internal enum NrbfShape
{
    /// <summary>Written bare in members and elements (int32, float, ...).</summary>
    Primitive,
    /// <summary>A string record, shared by reference when the same instance repeats.</summary>
    String,
    /// <summary>A class record written in place (enumerations, key-value pairs).</summary>
    Inline,
    /// <summary>A record of its own at the top level, pointed to by member references.</summary>
    Referenced,
    /// <summary>Declared as object: the value's own kind decides.</summary>
    Object,
}

/// <summary>What the mapping knows of one CLR type: its names in the format and how to write and read it.</summary>
internal abstract class NrbfContract(Type clrType, string typeName, string? libraryName)
{
    public Type ClrType { get; } = clrType;

    public string TypeName { get; } = typeName;

    /// <summary>The library record name, or null for the framework's own types.</summary>
    public string? LibraryName { get; } = libraryName;

    public string QualifiedName => NrbfTypeNames.Qualified(TypeName, LibraryName);

    /// <summary>The name the reader compares with a record's <see cref="NrbfClassLayout.Key"/>.</summary>
    public string Key => _key ??= NrbfTypeNames.Key(TypeName, LibraryName);

    private string? _key;

    public abstract NrbfShape Shape { get; }

    /// <summary>How a member of this type is declared.</summary>
    public virtual NrbfMemberType MemberType => NrbfMemberType.ClassNamed(TypeName, LibraryName);

    /// <summary>Writes the record of an inline or referenced value (or the root record of any value).</summary>
    public abstract void WriteRecord(NrbfGraphWriter writer, int objectId, object value);

    /// <summary>The contract that reads <paramref name="record"/> where this one is declared: this one, but for object.</summary>
    public virtual NrbfContract ContractFor(NrbfGraphReader reader, NrbfObjectRecord record) => this;

    /// <summary>Turns a record into a value; the record's type has not been checked yet. Nested values are
    /// read through <see cref="NrbfGraphReader.ReadValue"/>, never by calling another contract directly.</summary>
    public abstract object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record);

    /// <summary>Turns a bare primitive into a value; only primitives accept one.</summary>
    public virtual object ReadBare(object value) =>
        throw new NrbfFormatException($"found a {value.GetType().Name} where {TypeName} was expected");
}
