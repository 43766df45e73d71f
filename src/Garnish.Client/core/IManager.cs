namespace Garnish.Client.Core;

/// <summary>Marks a long-lived service of the game; the registry stores managers under this type.</summary>
public interface IManager
{
}
