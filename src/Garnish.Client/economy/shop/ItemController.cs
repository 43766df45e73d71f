using System.Globalization;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Economy.Shop;

/// <summary>A small tile of a picture, a name and a counter: reward lists, price rows and the picker's food tiles.</summary>
public class ItemController : Component
{
    public Image? m_foodImage;
    public Text? m_foodText;
    public GameObject? counter;
    public Text? counterText;

    /// <summary>Shows the picture (a missing one keeps the old), the name, and the counter only for a positive quantity.</summary>
    public void Initialize(Sprite? sprite, string name, int qty)
    {
        if (sprite is null)
            Log.Error($"No sprite found for {name}");
        else if (m_foodImage is not null)
            m_foodImage.Sprite = sprite;
        if (m_foodText is not null)
            m_foodText.Value = name;
        counter?.SetActive(qty > 0);
        if (counterText is not null)
            counterText.Value = qty.ToString(CultureInfo.InvariantCulture);
    }
}
