namespace Garnish.Client.Plating;

/// <summary>A plate slot of a plating table: it receives a plate, which brings the plate's own pins.</summary>
public sealed class StartingPinController : PinController
{
    /// <summary>The slot centred for framing.</summary>
    public bool isCentralPin;
}
