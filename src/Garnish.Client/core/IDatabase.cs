namespace Garnish.Client.Core;

/// <summary>Marks a catalog: a content object holding an ordered list of records.</summary>
public interface IDatabase
{
}
