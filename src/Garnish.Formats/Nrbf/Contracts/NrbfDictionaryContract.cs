/*
 * Saves a dictionary as linked records: the class record, a comparer and, if there are entries, an
 * array of inline pairs. The constructor checks the key type and builds the layouts once.
 * WriteRecord emits the members in layout order and queues the comparer and the pairs, whose
 * records follow when the class record is done. ReadRecord checks the comparer, then rebuilds the
 * table pair by pair, ignoring Version and HashSize.
 */
namespace Garnish.Formats.Nrbf.Contracts;

/// <summary>
/// Dictionary&lt;TKey,TValue&gt; as the framework serializes it: "Version", "Comparer" (the default equality
/// comparer, a class with no members), "HashSize" and, when not empty, "KeyValuePairs" (an array of pairs
/// written in place, members "key" and "value").
/// </summary>
internal sealed class NrbfDictionaryContract<TKey, TValue> : NrbfContract where TKey : notnull
{
    private readonly NrbfContract _key;
    private readonly NrbfContract _value;
    /// <summary>
    /// Layouts are kept in fields because the graph writer recognises them by instance: the first
    /// use writes the full class information, later uses only point back to it.
    /// </summary>
    private readonly NrbfClassLayout _emptyLayout;
    private readonly NrbfClassLayout _layout;
    private readonly NrbfClassLayout _comparerLayout;
    private readonly NrbfClassLayout _pairLayout;
    private readonly NrbfMemberType _pairType;
    private readonly HashSet<string> _acceptedComparers;

    public NrbfDictionaryContract(NrbfContract key, NrbfContract value)
        : base(typeof(Dictionary<TKey, TValue>), NrbfTypeNames.Generic("System.Collections.Generic.Dictionary`2", key, value), null)
    {
        // Enumerations have the Inline shape, so they need the separate IsEnum test. A record,
        // list or array as key is refused as soon as the contract is built.
        if (key.Shape is not (NrbfShape.String or NrbfShape.Primitive) && !typeof(TKey).IsEnum)
            throw new NrbfFormatException($"dictionary keys of type {key.TypeName} are not supported");
        _key = key;
        _value = value;
        string comparerName = NrbfTypeNames.Generic(
            typeof(TKey).IsEnum ? "System.Collections.Generic.EnumEqualityComparer`1" : "System.Collections.Generic.GenericEqualityComparer`1", key);
        // Reading accepts one comparer name more than writing produces. The names are normalized
        // because they are compared with a layout's Key.
        _acceptedComparers = new[] { comparerName, NrbfTypeNames.Generic("System.Collections.Generic.ObjectEqualityComparer`1", key) }
            .Select(NrbfTypeNames.Normalize).ToHashSet();
        _comparerLayout = new NrbfClassLayout(comparerName, null, [], []);
        string pairName = NrbfTypeNames.Generic("System.Collections.Generic.KeyValuePair`2", key, value);
        _pairType = NrbfMemberType.ClassNamed(pairName, null);
        _pairLayout = new NrbfClassLayout(pairName, null, ["key", "value"], [key.MemberType, value.MemberType]);
        var int32 = NrbfMemberType.Of(NrbfPrimitiveType.Int32);
        var comparerType = NrbfMemberType.ClassNamed(comparerName, null);
        _emptyLayout = new NrbfClassLayout(TypeName, null, ["Version", "Comparer", "HashSize"], [int32, comparerType, int32]);
        _layout = new NrbfClassLayout(TypeName, null, ["Version", "Comparer", "HashSize", "KeyValuePairs"],
            [int32, comparerType, int32, NrbfMemberType.ClassNamed(pairName + "[]", null)]);
    }

    public override NrbfShape Shape => NrbfShape.Referenced;

    public override void WriteRecord(NrbfGraphWriter writer, int objectId, object value)
    {
        var dictionary = (Dictionary<TKey, TValue>)value;
        writer.WriteClass(objectId, dictionary.Count == 0 ? _emptyLayout : _layout);
        // Version is written as 0. These values carry no names, so their order must match the
        // layout.
        writer.Records.WritePrimitive(NrbfPrimitiveType.Int32, 0);
        // The new object serves only as an identity, which gives each dictionary a comparer record
        // with its own id.
        writer.WriteReferenced(new object(), (w, id, _) => w.WriteClass(id, _comparerLayout));
        // The reader sizes its table from HashSize; the count is enough for that.
        writer.Records.WritePrimitive(NrbfPrimitiveType.Int32, dictionary.Count);
        if (dictionary.Count > 0)
            writer.WriteReferenced(dictionary.ToArray(), WritePairs);
    }

    private void WritePairs(NrbfGraphWriter writer, int objectId, object value)
    {
        var pairs = (KeyValuePair<TKey, TValue>[])value;
        writer.WriteArrayHeader(objectId, pairs.Length, _pairType);
        foreach (var pair in pairs)
        {
            // Each pair sits inside the array under a negative id, so only its key and value can
            // add references.
            writer.WriteClass(writer.NewInlineId(), _pairLayout);
            writer.WriteMember(_key, pair.Key);
            writer.WriteMember(_value, pair.Value);
        }
    }

    public override object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record)
    {
        var @class = reader.ExpectClass(record, this);
        var comparer = reader.Resolve(NrbfGraphReader.MemberValue(@class, "Comparer"), $"{TypeName}.Comparer");
        // A null or missing comparer fails here too. The result uses the default comparer, so a
        // table built under other rules, such as ignoring case, could change meaning.
        if (comparer is not NrbfClassRecord comparerClass || !_acceptedComparers.Contains(comparerClass.Layout.Key))
            throw new NrbfFormatException($"dictionary record {record.ObjectId} uses a comparer other than the default one");
        var result = new Dictionary<TKey, TValue>();
        var pairs = reader.Resolve(NrbfGraphReader.MemberValue(@class, "KeyValuePairs"), $"{TypeName}.KeyValuePairs");
        // An absent member and a null one look the same here; both give an empty dictionary,
        // whatever HashSize says.
        if (pairs is null)
            return result;
        if (pairs is not NrbfArrayRecord array)
            throw NrbfGraphReader.Mismatch(pairs, _pairLayout.TypeName + "[]");
        foreach (var element in array.Elements)
        {
            var pairRecord = reader.Resolve(element, "a key-value pair");
            // A null element resolves to null and is refused like any foreign record.
            if (pairRecord is not NrbfClassRecord pair || pair.Layout.Key != _pairLayout.Key)
                throw new NrbfFormatException($"dictionary record {record.ObjectId} holds something other than its key-value pairs");
            var key = reader.ReadValue(_key, NrbfGraphReader.MemberValue(pair, "key"), $"{TypeName} key")
                ?? throw new NrbfFormatException($"dictionary record {record.ObjectId} holds a null key");
            // A repeated key ends the load instead of dropping or overwriting an entry. The value
            // is read before TryAdd runs, so an error in it is reported first.
            if (!result.TryAdd((TKey)key, (TValue)reader.ReadValue(_value, NrbfGraphReader.MemberValue(pair, "value"), $"{TypeName} value")!))
                throw new NrbfFormatException($"dictionary record {record.ObjectId} holds the key {key} twice");
        }
        return result;
    }
}
