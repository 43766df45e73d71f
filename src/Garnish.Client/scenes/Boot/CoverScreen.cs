/*
 * Builds the start-up canvas in code: a tomato background, a cream band with dishes bobbing in an
 * ellipse, then the logo, tagline and footer. Build needs a current world but copes without an
 * asset library, leaving the dish spots empty. The returned canvas goes to BootLoaderScene, which
 * hands it to its SceneMono as m_coverScreen.
 */
using System.Numerics;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Boot;

/// <summary>The boot scene's cover: the title over a table of dishes, up until the loading screen takes over.</summary>
public static class CoverScreen
{
    /// <summary>Below every screen: the popups and the loading screen that open during start-up draw over it.</summary>
    public const int SortingOrder = -100;

    private static readonly string[] Dishes = { "burger_stack", "spaghetti_twirl", "tidy_nigiri", "strawberry_swoon_cake", "taco_tango", "garden_party_salad" };

    public static GameObject Build()
    {
        var assets = World.Current!.GetService<AssetLibrary>();
        var canvas = UiKit.Canvas("CoverScreen", SortingOrder);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Tomato;
        var band = UiKit.Node("Band", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(1080, 760), new Vector2(0, 120));
        UiKit.Card(band, Palette.Cream, 0, shadow: false);

        for (var i = 0; i < Dishes.Length; i++)
        {
            // The float cast avoids integer division, which would put every dish at angle 0. Six
            // dishes stand 60 degrees apart: index 0 lands at (360, 0), index 1 at about (180,
            // 217), within the 1080 by 760 band.
            var angle = i / (float)Dishes.Length * MathF.Tau;
            var spot = UiKit.Node("Dish" + i, band, new Vector2(0.5f, 0.5f), new Vector2(220, 220),
                new Vector2(MathF.Cos(angle) * 360, MathF.Sin(angle) * 250));
            if (assets?.HasSprite(Dishes[i]) == true)
                UiKit.Picture(spot, assets.GetSprite(Dishes[i]));
            // Each dish rises 18 units and returns, endlessly. Durations run from 1.2 to 1.7
            // seconds by index, so the dishes drift out of step.
            Tween.Move(spot, spot.LocalPosition + new Vector2(0, -18), 1.2f + i * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        var logo = UiKit.Node("Logo", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 260), new Vector2(0, 220), new Vector2(0.5f, 0));
        UiKit.Label(logo, "Garnish", 200, Color32.White, Palette.TitleFont).ShadowColor = Palette.Shadow;
        UiKit.Label(UiKit.Node("Tagline", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 80), new Vector2(0, 470), new Vector2(0.5f, 0)),
            "Plate it. Snap it. Win it.", 56, Palette.Cream, Palette.BoldFont);
        UiKit.Label(UiKit.Node("Footer", canvas.Transform, new Vector2(0.5f, 1), new Vector2(1000, 80), new Vector2(0, -120), new Vector2(0.5f, 1)),
            "Warming up the kitchen...", 44, Palette.Cream, Palette.BodyFont);
        return canvas;
    }
}
