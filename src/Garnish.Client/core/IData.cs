namespace Garnish.Client.Core;

/// <summary>A catalog record, known by its string id.</summary>
public interface IData
{
    /// <summary>The record's id; lookups compare it exactly, letter case included.</summary>
    string ID { get; }
}
