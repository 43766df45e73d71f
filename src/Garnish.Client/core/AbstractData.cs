namespace Garnish.Client.Core;

/// <summary>Base of catalog records; each record type answers <see cref="ID"/> from one of its own fields.</summary>
public abstract class AbstractData : IData
{
    /// <inheritdoc />
    public abstract string ID { get; }
}
