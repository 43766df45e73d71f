using Garnish.Formats.Nrbf.Contracts;

namespace Garnish.Formats.Nrbf;

/// <summary>
/// Turns a parsed document into values of registered and built-in types only. Every nested value is read
/// through <see cref="ReadValue"/>: an object reached twice is read once and shared, a reference that points
/// nowhere or back into the object being read is refused, nesting is bounded, and so is the number of values
/// one load makes (<see cref="MaxValues"/>), however often the records share each other.
/// </summary>
internal sealed class NrbfGraphReader(NrbfTypeRegistry registry, NrbfDocument document)
{
    private const int MaxDepth = 64;

    /// <summary>The values (members, elements, records) one load may make; real save files make a few hundred.</summary>
    public const int MaxValues = 1 << 19;

    private readonly Dictionary<int, object> _read = new();
    private readonly HashSet<int> _inProgress = new();
    private int _depth;
    private long _values;

    public object? ReadRoot(NrbfContract contract) => ReadValue(contract, document.Objects[document.RootId], "the saved value");

    /// <summary>Reads a member or element value as the contract's type; <paramref name="where"/> names it in errors.</summary>
    public object? ReadValue(NrbfContract contract, object? raw, string where)
    {
        Made(1);
        switch (raw)
        {
            case null:
                return contract.ClrType.IsValueType ? throw new NrbfFormatException($"{where} is null but must hold a {contract.TypeName}") : null;
            case NrbfReference or NrbfObjectRecord:
                return ReadRecord(contract, Resolve(raw, where)!);
            default:
                return contract.ReadBare(raw);
        }
    }

    /// <summary>Follows a member reference; inline records and null pass through.</summary>
    public NrbfObjectRecord? Resolve(object? raw, string where) => raw switch
    {
        null => null,
        NrbfObjectRecord record => record,
        NrbfReference reference => document.Objects.TryGetValue(reference.ObjectId, out var target)
            ? target : throw new NrbfFormatException($"{where} refers to object {reference.ObjectId}, which is not in the data"),
        _ => throw new NrbfFormatException($"{where} holds a bare {raw.GetType().Name} where a record was expected"),
    };

    /// <summary>Counts values made without <see cref="ReadValue"/>, such as the items a list copies.</summary>
    public void Made(long count)
    {
        _values += count;
        if (_values > MaxValues)
            throw new NrbfFormatException($"the data makes more than {MaxValues} values; a save file holds far fewer");
    }

    public NrbfClassRecord ExpectClass(NrbfObjectRecord record, NrbfContract contract)
    {
        if (record is NrbfClassRecord @class && @class.Layout.Key == contract.Key)
            return @class;
        throw Mismatch(record, contract.TypeName);
    }

    /// <summary>The registered or built-in contract a class record names; anything else is refused.</summary>
    public NrbfContract ContractNamed(NrbfClassLayout layout) =>
        registry.ContractNamed(layout.Key)
        ?? throw new NrbfFormatException($"type '{layout.TypeName}'{(layout.LibraryName is null ? "" : $" of '{layout.LibraryName}'")} is not a known save type");

    public static object? MemberValue(NrbfClassRecord record, string name)
    {
        int index = record.Layout.IndexOf(name);
        return index >= 0 ? record.MemberValues[index] : null;
    }

    public static NrbfFormatException Mismatch(NrbfObjectRecord record, string expected) => new(record switch
    {
        NrbfClassRecord @class => $"object {record.ObjectId} is a '{@class.Layout.TypeName}' where {expected} was expected",
        NrbfStringRecord => $"object {record.ObjectId} is a string where {expected} was expected",
        _ => $"object {record.ObjectId} is an array where {expected} was expected",
    });

    private object ReadRecord(NrbfContract contract, NrbfObjectRecord record)
    {
        // A member declared as object is read as the record's own type, so the checks below see that read.
        contract = contract.ContractFor(this, record);
        if (_read.TryGetValue(record.ObjectId, out var done))
            return contract.ClrType.IsInstanceOfType(done) ? done : throw Mismatch(record, contract.TypeName);
        if (!_inProgress.Add(record.ObjectId))
            throw new NrbfFormatException($"object {record.ObjectId} refers back to itself; cycles are not supported");
        if (++_depth > MaxDepth)
            throw new NrbfFormatException("objects are nested too deeply");
        var value = contract.ReadRecord(this, record);
        _depth--;
        _inProgress.Remove(record.ObjectId);
        _read.Add(record.ObjectId, value);
        return value;
    }
}
