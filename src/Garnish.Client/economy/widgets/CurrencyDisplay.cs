using System.Globalization;
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Economy.Widgets;

/// <summary>A fixed amount of a currency with its icon, for reward lists; it does not follow the wallet.</summary>
public sealed class CurrencyDisplay : Component
{
    public CurrencyType selfType;
    public Text? currencyTxt;
    public Image? image;

    public void SetDisplay(CurrencyType newType, int newVal)
    {
        selfType = newType;
        if (currencyTxt is not null)
            currencyTxt.Value = newVal.ToString(CultureInfo.InvariantCulture);
        if (image is not null)
            image.Sprite = UtilityRef.GetIconSprite(newType);
    }
}
