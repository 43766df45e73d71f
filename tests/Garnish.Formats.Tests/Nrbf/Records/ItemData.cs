namespace Garnish.Formats.Tests.Nrbf.Records;

/// <summary>A base record: the reference lists a derived record's own fields first, then these.</summary>
[Serializable]
public class ItemData
{
    public string? itemId;
    public string? itemNameLoc;
}
