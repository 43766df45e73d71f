using System.Text.RegularExpressions;

namespace Garnish.Formats.Nrbf;

/// <summary>Type and library names as the format writes them, and the loose comparison the reader uses.</summary>
internal static partial class NrbfTypeNames
{
    /// <summary>The library the reference names for the framework's own types.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public static string Qualified(string typeName, string? libraryName) => $"{typeName}, {libraryName ?? CoreLibrary}";

    public static string Generic(string definition, params Contracts.NrbfContract[] arguments) =>
        $"{definition}[{string.Join(",", arguments.Select(argument => $"[{argument.QualifiedName}]"))}]";

    /// <summary>
    /// A name with version, culture and key parts removed, so that a file written by an earlier build of the
    /// same library still matches.
    /// </summary>
    public static string Normalize(string name) => AssemblyDetails().Replace(name, "");

    public static string Key(string typeName, string? libraryName) =>
        libraryName is null ? Normalize(typeName) : $"{Normalize(typeName)}, {Normalize(libraryName)}";

    [GeneratedRegex(@",\s*(Version|Culture|PublicKeyToken)=[^,\]]*")]
    private static partial Regex AssemblyDetails();
}
