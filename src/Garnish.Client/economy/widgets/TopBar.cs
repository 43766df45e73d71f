using System.Numerics;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Economy.Widgets;

/// <summary>The balances across the top of a tab screen: gold and diamonds with their "+", and tickets.</summary>
public static class TopBar
{
    public const float Height = 96;

    /// <summary>The name of a balance's chip, and of its "+" button with "Plus" after it.</summary>
    public static string ChipName(CurrencyType type) => type + "Balance";

    /// <summary>Builds the bar under <paramref name="parent"/>, its top <paramref name="top"/> below the parent's top.</summary>
    public static RectTransform Build(Transform parent, float top)
    {
        var bar = UiKit.Node("TopBar", parent, new Vector2(0.5f, 0), new Vector2(1000, Height), new Vector2(0, top), new Vector2(0.5f, 0));
        CurrencyType[] types = { CurrencyType.gold, CurrencyType.diamond, CurrencyType.ticket };
        for (var i = 0; i < types.Length; i++)
        {
            var type = types[i];
            var chip = UiKit.Node(ChipName(type), bar, new Vector2(i / 2f, 0.5f), new Vector2(310, 88), Vector2.Zero, new Vector2(i / 2f, 0.5f));
            UiKit.Card(chip, Palette.Paper, 44);
            var controller = chip.GameObject.AddComponent<CurrencyController>();
            controller.selfType = type;
            controller.image = UiKit.Node("Icon", chip, new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(12, 0), new Vector2(0, 0.5f)).GameObject.AddComponent<Image>();
            controller.image.PreserveAspect = true;
            controller.image.RaycastTarget = false;
            controller.text = UiKit.Label(UiKit.Node("Value", chip, new Vector2(0, 0.5f), new Vector2(150, 70), new Vector2(94, 0), new Vector2(0, 0.5f)),
                "", 42, Palette.Cocoa, Palette.BoldFont, Engine.Media.Text.HorizontalAlignment.Left);
            if (type == CurrencyType.ticket)
                continue;
            UiKit.Button(chip, ChipName(type) + "Plus", "+", new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-44, 0),
                type == CurrencyType.gold ? Palette.Basil : Palette.Tomato, controller.AddCurrency);
        }
        return bar;
    }
}
