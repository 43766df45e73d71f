using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Engine.Assets;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;

namespace Garnish.Client.Challenges;

/// <summary>The inline icons of cost texts, each at its currency's icon number (&lt;icon=N&gt;).</summary>
public static class CostIcons
{
    private static readonly CurrencyType[] Shown = { CurrencyType.gold, CurrencyType.diamond, CurrencyType.ticket };

    /// <summary>Slot 0, for currencies without an icon of their own, holds the experience icon.</summary>
    public static List<Sprite> All()
    {
        var icons = new List<Sprite>();
        if ((UtilityRef.GetIconAtlas() ?? World.Current?.GetService<AssetLibrary>()) is not { } atlas)
            return icons;
        var slots = new Sprite[Shown.Max(type => UtilityRef.GetCostIconID(type)) + 1];
        slots[0] = atlas.GetSprite(UtilityRef.GetCostIconSpriteName(CurrencyType.exp));
        foreach (var type in Shown)
            slots[UtilityRef.GetCostIconID(type)] = atlas.GetSprite(UtilityRef.GetCostIconSpriteName(type));
        icons.AddRange(slots);
        return icons;
    }
}
