namespace Garnish.Formats.Nrbf;

/// <summary>The class information of a class record: type name, library (null for system classes) and members in order.</summary>
internal sealed class NrbfClassLayout(string typeName, string? libraryName, string[] memberNames, NrbfMemberType[] memberTypes)
{
    public string TypeName { get; } = typeName;

    public string? LibraryName { get; } = libraryName;

    public string[] MemberNames { get; } = memberNames;

    public NrbfMemberType[] MemberTypes { get; } = memberTypes;

    /// <summary>The name the reader compares, computed once per layout since files repeat layouts by id.</summary>
    public string Key => _key ??= NrbfTypeNames.Key(TypeName, LibraryName);

    private string? _key;

    public int IndexOf(string memberName) => Array.IndexOf(MemberNames, memberName);
}
