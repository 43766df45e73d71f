using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges.Details;

/// <summary>One prize of the details popup: a picture, an amount and, for a food, its name.</summary>
public sealed class PrizeSlot : Component
{
    public Image? picture;
    public Text? amountText;
    public Text? nameText;
}
