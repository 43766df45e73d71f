/*
 * Builds a static title screen in a single call and leaves only the dish animations running. The
 * dishes are spread round an ellipse on a cream band, and each gets its own endless tween. No
 * button or controller is added here, so nothing in this scene moves the game on to another one.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes;

/// <summary>The cover screen the game opens on: the title over a table of dishes.</summary>
public static class CoverScene
{
    public const string Name = "Cover";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var canvas = UiKit.Canvas("CoverCanvas", 0);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Tomato;
        var band = UiKit.Node("Band", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(1080, 760), new Vector2(0, 120));
        UiKit.Card(band, Palette.Cream, 0, shadow: false);

        string[] dishes = { "burger_stack", "spaghetti_twirl", "tidy_nigiri", "strawberry_swoon_cake", "taco_tango", "garden_party_salad" };
        for (var i = 0; i < dishes.Length; i++)
        {
            // The cast matters: integer division would give 0 for each dish and stack them all on
            // one spot. With six dishes the step is 60 degrees, so dish 0 sits at (360, 0) and
            // dish 1 at about (180, 217). The different radii, 360 and 250, flatten the circle to
            // suit the wide band.
            var angle = i / (float)dishes.Length * MathF.Tau;
            var spot = UiKit.Node("Dish" + i, band, new Vector2(0.5f, 0.5f), new Vector2(220, 220),
                new Vector2(MathF.Cos(angle) * 360, MathF.Sin(angle) * 250));
            UiKit.Picture(spot, assets.GetSprite(dishes[i]));
            // The target is worked out from the dish's position, so the node must be placed before
            // this line. Each dish drifts 18 units and back, taking 1.2 seconds one way for the
            // first and 1.7 for the last, which keeps them from bobbing in step.
            Tween.Move(spot, spot.LocalPosition + new Vector2(0, -18), 1.2f + i * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        var logo = UiKit.Node("Logo", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 260), new Vector2(0, 220), new Vector2(0.5f, 0));
        var title = UiKit.Label(logo, "Garnish", 200, Color32.White, Palette.TitleFont);
        title.ShadowColor = Palette.Shadow;
        UiKit.Label(UiKit.Node("Tagline", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 80), new Vector2(0, 470), new Vector2(0.5f, 0)),
            "Plate it. Snap it. Win it.", 56, Palette.Cream, Palette.BoldFont);
        UiKit.Label(UiKit.Node("Footer", canvas.Transform, new Vector2(0.5f, 1), new Vector2(1000, 80), new Vector2(0, -120), new Vector2(0.5f, 1)),
            "Warming up the kitchen...", 44, Palette.Cream, Palette.BodyFont);
        return null;
    }
}
