using Garnish.Formats.Nrbf.Contracts;

namespace Garnish.Formats.Nrbf;

/// <summary>Adds the members of a registered record, in the order the file lists them.</summary>
public sealed class NrbfRecordBuilder<T> where T : class, new()
{
    private readonly NrbfRecordContract<T> _contract;

    internal NrbfRecordBuilder(NrbfRecordContract<T> contract)
    {
        _contract = contract;
    }

    /// <summary>
    /// Adds a member stored under <paramref name="name"/> (a field name, or "Base+field" style names where the
    /// reference writes them). Its type must be built in or registered by the time the record is first used.
    /// </summary>
    public NrbfRecordBuilder<T> Member<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set)
    {
        _contract.Add(new NrbfMemberBinding<T, TValue>(name, get, set));
        return this;
    }
}
