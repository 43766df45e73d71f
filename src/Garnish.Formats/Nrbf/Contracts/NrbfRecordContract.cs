namespace Garnish.Formats.Nrbf.Contracts;

/// <summary>A registered save record: a class record with its members in registration order.</summary>
internal sealed class NrbfRecordContract<T> : NrbfContract where T : class, new()
{
    private readonly List<NrbfMemberBinding> _members = [];
    private readonly Lazy<(NrbfClassLayout Layout, NrbfContract[] Contracts)> _resolved;

    public NrbfRecordContract(string typeName, string libraryName, NrbfTypeRegistry registry)
        : base(typeof(T), typeName, libraryName)
    {
        // Members may name records registered later, so their contracts are looked up on first use.
        _resolved = new(() =>
        {
            var contracts = _members.Select(member => registry.ContractFor(member.ValueType)).ToArray();
            var layout = new NrbfClassLayout(TypeName, LibraryName, _members.Select(member => member.Name).ToArray(),
                contracts.Select(contract => contract.MemberType).ToArray());
            return (layout, contracts);
        });
    }

    public override NrbfShape Shape => NrbfShape.Referenced;

    public void Add(NrbfMemberBinding member)
    {
        if (_resolved.IsValueCreated)
            throw new InvalidOperationException($"{TypeName} is already in use; register all its members first");
        if (_members.Any(existing => existing.Name == member.Name))
            throw new ArgumentException($"{TypeName} already has a member named {member.Name}", nameof(member));
        _members.Add(member);
    }

    public override void WriteRecord(NrbfGraphWriter writer, int objectId, object value)
    {
        var (layout, contracts) = _resolved.Value;
        writer.WriteClass(objectId, layout);
        for (int i = 0; i < _members.Count; i++)
            writer.WriteMember(contracts[i], _members[i].Get(value));
    }

    public override object ReadRecord(NrbfGraphReader reader, NrbfObjectRecord record)
    {
        var @class = reader.ExpectClass(record, this);
        var contracts = _resolved.Value.Contracts;
        var result = new T();
        // Members the file lacks keep their defaults and members it has beyond these are ignored,
        // so a record that gains or loses a field still loads older files.
        for (int i = 0; i < _members.Count; i++)
        {
            int index = @class.Layout.IndexOf(_members[i].Name);
            if (index >= 0)
                _members[i].Set(result, reader.ReadValue(contracts[i], @class.MemberValues[index], $"{TypeName}.{_members[i].Name}"));
        }
        return result;
    }
}
