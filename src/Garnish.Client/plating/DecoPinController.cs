namespace Garnish.Client.Plating;

/// <summary>The deco pin of a plate, which takes a sauce or a decoration.</summary>
public sealed class DecoPinController : PinController
{
}
