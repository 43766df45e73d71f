/*
 * Pairs a declared binary type with the extra data that kind needs: a primitive type for
 * primitives and primitive arrays, a class name for system classes, a class name and a library
 * name for other classes.
 */
namespace Garnish.Formats.Nrbf;

/// <summary>How a member (or array element) is declared: its binary type and the extra information that kind carries.</summary>
internal readonly record struct NrbfMemberType(NrbfBinaryType Kind, NrbfPrimitiveType Primitive = 0, string? ClassName = null, string? LibraryName = null)
{
    public static readonly NrbfMemberType String = new(NrbfBinaryType.String);
    public static readonly NrbfMemberType Object = new(NrbfBinaryType.Object);
    public static readonly NrbfMemberType StringArray = new(NrbfBinaryType.StringArray);
    public static readonly NrbfMemberType ObjectArray = new(NrbfBinaryType.ObjectArray);

    public static NrbfMemberType Of(NrbfPrimitiveType primitive) => new(NrbfBinaryType.Primitive, primitive);

    public static NrbfMemberType ArrayOf(NrbfPrimitiveType primitive) => new(NrbfBinaryType.PrimitiveArray, primitive);

    /// <summary>
    /// A null library name alone decides for the system class kind, which carries no library.
    /// </summary>
    public static NrbfMemberType ClassNamed(string className, string? libraryName) =>
        libraryName is null ? new(NrbfBinaryType.SystemClass, 0, className) : new(NrbfBinaryType.Class, 0, className, libraryName);
}
