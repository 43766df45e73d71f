using System.Globalization;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges;

/// <summary>
/// The entry cost of a challenge: its currency's inline icon and the amount, in the currency's colour; a
/// challenge that costs nothing says so in words rather than as a 0.
/// </summary>
public static class CostText
{
    public const string CostTerm = "CHALLENGE_Cost";
    public const string FreeTerm = "CHALLENGE_Free";

    /// <summary>Shows <paramref name="cost"/> in <paramref name="text"/>.</summary>
    public static void Show(Text? text, Currency cost)
    {
        if (text is null)
            return;
        text.Icons = CostIcons.All();
        text.Value = ChallengeMono.Translate(cost.value == 0 ? FreeTerm : CostTerm);
        text.SetParameter("ICON", UtilityRef.GetCostIconID(cost.type).ToString(CultureInfo.InvariantCulture));
        text.SetParameter("VAL", cost.value.ToString(CultureInfo.InvariantCulture));
        if (UtilityRef.GetCostColor(cost.type) is { A: > 0 } colour)
            text.Color = colour;
    }
}
