using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Garnish.Formats.Json;

/// <summary>
/// Maps plain records to JSON and back by member name: public fields and properties in declaration order
/// (base class members first), strings, 64-bit integers, doubles, bools, enumerations as their number, lists,
/// arrays, nested records and dictionaries with string keys. Reading leaves members the text lacks at their
/// defaults and ignores members the record lacks.
/// </summary>
public static class JsonRecordMapper
{
    /// <summary>The settings the mapper uses, for callers that read or write JSON documents themselves.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>The record as JSON text.</summary>
    public static string ToJson<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>A record filled from JSON text; malformed text raises <see cref="JsonFormatException"/>.</summary>
    public static T? FromJson<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException failure)
        {
            throw new JsonFormatException(failure.Message, (failure.LineNumber ?? 0) + 1, (failure.BytePositionInLine ?? 0) + 1, failure);
        }
    }

    private static readonly JsonSerializerOptions IndentedOptions = new(Options) { WriteIndented = true };

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepDeclarationOrder } },
        };
        options.MakeReadOnly();
        return options;
    }

    // The default resolver lists properties before fields; records here are read by people and by other
    // languages' mappers that expect the members as declared. Fields and properties live in separate metadata
    // tables, so an auto-property is placed by its backing field, which sits among the fields in source order.
    private static void KeepDeclarationOrder(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
            return;
        var declared = new List<MemberInfo>();
        for (var type = typeInfo.Type; type is not null && type != typeof(object); type = type.BaseType)
        {
            declared.InsertRange(0, type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(member => member is FieldInfo or PropertyInfo)
                .OrderBy(member => SourceOrder(type, member)));
        }
        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider is MemberInfo member)
                property.Order = declared.FindIndex(candidate => candidate.Name == member.Name && candidate.DeclaringType == member.DeclaringType);
        }
    }

    private static long SourceOrder(Type type, MemberInfo member)
    {
        if (member is FieldInfo)
            return member.MetadataToken;
        var backingField = type.GetField($"<{member.Name}>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        return backingField?.MetadataToken ?? (1L << 32) + member.MetadataToken;
    }
}
