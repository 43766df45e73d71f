using Garnish.Client.Economy;
using Garnish.Engine.Assets;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;

namespace Garnish.Client.Core;

/// <summary>
/// Shared look-ups of the boot scene: currency colours and icons, the default pictures. The icon atlases are
/// the content's picture library, where every icon is a picture by its id.
/// </summary>
public sealed class UtilityRef : MonoManager<UtilityRef>
{
    public Color32 goldColorRef;
    public Color32 diaColorRef;
    public Color32 ticketColorRef;
    public Color32 moneyColorRef;

    /// <summary>Where the currency and interface icons come from.</summary>
    public AssetLibrary? iconAtlas;

    /// <summary>Where the currency pack pictures come from.</summary>
    public AssetLibrary? currencyBundlesAtlas;

    /// <summary>How strongly pins and plates flash when highlighted (the sprites' flash amount).</summary>
    public float defaultWithFlash;

    public string defaultPic = "";
    public string specialBox = "";
    public string inactiveSpecialBox = "";

    private static readonly Color32 TransparentBlack = new(0, 0, 0, 0);

    // Balances still redraw while the game quits (a last cloud echo), after the references went: they get the
    // fallbacks then, without the missing-manager error.
    private static UtilityRef? Refs => IsBeingDestroyed() ? null : Manager;

    public static Color32 GetCostColor(CurrencyType type)
    {
        if (Refs is not { } refs) return TransparentBlack;
        return type switch
        {
            CurrencyType.gold => refs.goldColorRef,
            CurrencyType.diamond => refs.diaColorRef,
            CurrencyType.ticket => refs.ticketColorRef,
            CurrencyType.money => refs.moneyColorRef,
            _ => TransparentBlack,
        };
    }

    public static AssetLibrary? GetIconAtlas() => Refs?.iconAtlas;

    public static AssetLibrary? GetCurrencyBundleAtlas() => Refs?.currencyBundlesAtlas;

    public static string GetCostIconSpriteName(CurrencyType type) => type switch
    {
        CurrencyType.gold => "topicon_gold",
        CurrencyType.diamond => "topicon_diamond",
        CurrencyType.ticket => "topicon_token",
        CurrencyType.exp => "icon_xpcolor_64px",
        _ => "",
    };

    public static string GetLargerIconSpriteName(CurrencyType type) => type switch
    {
        CurrencyType.gold => "currency_coin_1",
        CurrencyType.diamond => "currency_diamond_1",
        CurrencyType.ticket => "currency_token_1",
        CurrencyType.exp => "icon_xpcolor",
        _ => "",
    };

    /// <summary>The index of the currency's inline icon in localised texts.</summary>
    public static int GetCostIconID(CurrencyType type) => type switch
    {
        CurrencyType.gold => 2,
        CurrencyType.diamond => 1,
        CurrencyType.ticket => 3,
        _ => 0,
    };

    /// <summary>The small icon of the currency, or null for a currency without one.</summary>
    public static Sprite? GetIconSprite(CurrencyType type) => IconNamed(GetCostIconSpriteName(type));

    /// <summary>The large icon of the currency, or null for a currency without one.</summary>
    public static Sprite? GetLargeIconSprite(CurrencyType type) => IconNamed(GetLargerIconSpriteName(type));

    public static float GetDefaultWithFlash() => Refs?.defaultWithFlash ?? 0;

    public static Sprite? DefaultProfilePic() => IconNamed(Refs?.defaultPic ?? "");

    public static Sprite? GetDailySpecialBox(bool isActive) => IconNamed((isActive ? Refs?.specialBox : Refs?.inactiveSpecialBox) ?? "");

    private static Sprite? IconNamed(string name) =>
        name.Length > 0 && GetIconAtlas() is { } atlas && atlas.HasSprite(name) ? atlas.GetSprite(name) : null;
}
