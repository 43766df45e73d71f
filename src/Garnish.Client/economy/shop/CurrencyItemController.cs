using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Economy.Shop;

/// <summary>A currency pack tile: its picture, what it gives and its price; a tap asks for confirmation.</summary>
public sealed class CurrencyItemController : Component
{
    public Image? currencyImage;
    public Image? currencyIcon;
    public Text? packageName;
    public Text? packageCost;
    public CurrencyPackageData? storedCpd;
    public CurrencyShopController? storedCsc;

    public void Initialize(CurrencyPackageData cpd, CurrencyShopController csc)
    {
        storedCpd = cpd;
        storedCsc = csc;
        ShowPack(cpd, currencyImage, currencyIcon, packageName, packageCost);
    }

    /// <summary>Fills a pack's picture, price icon, name and price, as the tile and the confirmation both show them.</summary>
    public static void ShowPack(CurrencyPackageData cpd, Image? picture, Image? priceIcon, Text? name, Text? cost)
    {
        if (picture is not null && UtilityRef.GetCurrencyBundleAtlas() is { } atlas && atlas.HasSprite(cpd.UiRef))
            picture.Sprite = atlas.GetSprite(cpd.UiRef);
        if (priceIcon is not null)
        {
            priceIcon.GameObject.SetActive(cpd.priceType != CurrencyType.money);
            priceIcon.Sprite = UtilityRef.GetIconSprite(cpd.priceType);
        }
        if (name is not null)
        {
            var term = LocShortcuts.GetCurrencyPurchaseTerm(cpd.currency.type);
            name.Value = World.Current?.GetService<Localisation>()?.Translate(term) ?? term;
            name.SetParameter("VAL", cpd.currency.value.ToString(CultureInfo.InvariantCulture));
        }
        if (cost is not null)
        {
            cost.Value = PriceText(cpd);
            cost.Color = UtilityRef.GetCostColor(cpd.priceType);
        }
    }

    /// <summary>In-game prices as plain digits; money as the store's price once it knows the product, else "$" and the catalog price.</summary>
    public static string PriceText(CurrencyPackageData cpd)
    {
        if (cpd.priceType != CurrencyType.money)
            return cpd.packagePrice.ToString(CultureInfo.InvariantCulture);
        var product = CurrencyShopMono.IsBeingDestroyed() ? null : CurrencyShopMono.Manager?.RetrieveProductWithID(cpd.googleProductId);
        return product?.localizedPriceString ?? LocShortcuts.AddCurrencySymbol(cpd.packagePrice);
    }

    public void ConfirmPurchase()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        if (storedCpd is not null)
            storedCsc?.ConfirmPurchase(storedCpd);
    }
}
