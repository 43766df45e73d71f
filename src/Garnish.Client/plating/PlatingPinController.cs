namespace Garnish.Client.Plating;

/// <summary>A food pin of a plate, or a topping pin grown on a food ("PlatingPin", "TutorialPlatingPin").</summary>
public sealed class PlatingPinController : PinController
{
    /// <summary>Depth in the topping chain: −1 for the root food pin, 0 for the first topping.</summary>
    public int toppingOrderId = -1;

    /// <summary>How many further toppings may grow from this pin.</summary>
    public int toppingCount;

    /// <summary>Move back to the empty position when emptied.</summary>
    public bool shouldReposition = true;
}
