namespace Garnish.Formats.Nrbf.Contracts;

/// <summary>One registered member of a record: its name in the file, its CLR type and how to get and set it.</summary>
internal abstract class NrbfMemberBinding(string name, Type valueType)
{
    public string Name { get; } = name;

    public Type ValueType { get; } = valueType;

    public abstract object? Get(object record);

    public abstract void Set(object record, object? value);
}

internal sealed class NrbfMemberBinding<TRecord, TValue>(string name, Func<TRecord, TValue> get, Action<TRecord, TValue> set)
    : NrbfMemberBinding(name, typeof(TValue))
{
    public override object? Get(object record) => get((TRecord)record);

    public override void Set(object record, object? value) => set((TRecord)record, (TValue)value!);
}
