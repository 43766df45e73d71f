using Garnish.Formats.Nrbf.Contracts;

namespace Garnish.Formats.Nrbf;

/// <summary>
/// The types a save file may hold: the records and enumerations registered here, under the type and library
/// names given, plus the built-in string, bool, int32, int64, float, double, date-time and object, and
/// <see cref="List{T}"/>, arrays and <see cref="Dictionary{TKey,TValue}"/> of those. The reader refuses every
/// other type name, so no file can make it create anything else.
/// </summary>
public sealed class NrbfTypeRegistry
{
    private readonly object _gate = new();
    private readonly Dictionary<Type, NrbfContract> _byType = new();
    private readonly Dictionary<string, NrbfContract> _byName = new();

    /// <summary>Creates a registry that knows the built-in types only.</summary>
    public NrbfTypeRegistry()
    {
        Add(new NrbfStringContract());
        Add(new NrbfObjectContract());
        Add(new NrbfPrimitiveContract(typeof(bool), NrbfPrimitiveType.Boolean));
        Add(new NrbfPrimitiveContract(typeof(int), NrbfPrimitiveType.Int32));
        Add(new NrbfPrimitiveContract(typeof(long), NrbfPrimitiveType.Int64));
        Add(new NrbfPrimitiveContract(typeof(float), NrbfPrimitiveType.Single));
        Add(new NrbfPrimitiveContract(typeof(double), NrbfPrimitiveType.Double));
        Add(new NrbfPrimitiveContract(typeof(DateTime), NrbfPrimitiveType.DateTime));
    }

    /// <summary>
    /// Registers a record class. <paramref name="typeName"/> is the full class name the file carries (for
    /// example "ChallengeSaveData") and <paramref name="libraryName"/> the library record's name (an assembly
    /// name such as "Garnish.Client, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"). Add the members
    /// in declaration order on the returned builder.
    /// </summary>
    public NrbfRecordBuilder<T> Record<T>(string typeName, string libraryName) where T : class, new()
    {
        var contract = new NrbfRecordContract<T>(typeName, libraryName, this);
        lock (_gate)
            Add(contract);
        return new NrbfRecordBuilder<T>(contract);
    }

    /// <summary>Registers an enumeration with an int32 underlying type, stored as the format stores enumerations.</summary>
    public NrbfTypeRegistry Enum<TEnum>(string typeName, string libraryName) where TEnum : struct, Enum
    {
        if (System.Enum.GetUnderlyingType(typeof(TEnum)) != typeof(int))
            throw new ArgumentException($"{typeof(TEnum).Name} must have int32 as its underlying type", nameof(TEnum));
        lock (_gate)
            Add(new NrbfEnumContract<TEnum>(typeName, libraryName));
        return this;
    }

    internal NrbfContract ContractFor(Type type)
    {
        lock (_gate)
        {
            if (_byType.TryGetValue(type, out var known))
                return known;
            var built = Build(type) ?? throw new NrbfFormatException($"type {type.FullName} is not registered for save files");
            Add(built);
            return built;
        }
    }

    internal NrbfContract? ContractNamed(string key)
    {
        lock (_gate)
            return _byName.GetValueOrDefault(key);
    }

    // Collections are made only from contracts that already resolve, so every type built here is one of ours
    // over registered or built-in types.
    private NrbfContract? Build(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1 && type == type.GetElementType()!.MakeArrayType())
        {
            var element = type.GetElementType()!;
            return Create(typeof(NrbfArrayContract<>).MakeGenericType(element), ContractFor(element));
        }
        if (!type.IsGenericType)
            return null;
        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if (definition == typeof(List<>))
        {
            var element = ContractFor(arguments[0]);
            var items = ContractFor(arguments[0].MakeArrayType());
            return Create(typeof(NrbfListContract<>).MakeGenericType(arguments), element, items);
        }
        if (definition == typeof(Dictionary<,>))
            return Create(typeof(NrbfDictionaryContract<,>).MakeGenericType(arguments), ContractFor(arguments[0]), ContractFor(arguments[1]));
        return null;
    }

    private static NrbfContract Create(Type contractType, params object[] arguments)
    {
        try
        {
            return (NrbfContract)Activator.CreateInstance(contractType, arguments)!;
        }
        catch (System.Reflection.TargetInvocationException failure) when (failure.InnerException is NrbfFormatException refused)
        {
            throw refused;
        }
    }

    private void Add(NrbfContract contract)
    {
        if (_byType.ContainsKey(contract.ClrType))
            throw new ArgumentException($"{contract.ClrType.FullName} is already registered");
        string key = contract.Key;
        if (_byName.ContainsKey(key))
            throw new ArgumentException($"the name {contract.TypeName} is already registered for another type");
        _byType.Add(contract.ClrType, contract);
        _byName.Add(key, contract);
    }
}
