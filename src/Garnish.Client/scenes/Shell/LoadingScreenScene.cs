/*
 * Builds the loading screen in layers: a full background, the title, a plate with a ring of dishes
 * around it, and the progress panel. Two components bring it to life once it is built:
 * LoadingSpinner gets the ring to turn, and LoadingBar gets the slider and both texts to update.
 * Nothing here follows the loading itself; the builder only sets the starting state.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Shell;

/// <summary>The loading screen: the title, a turning ring of dishes and a progress bar with a kitchen saying above it.</summary>
public static class LoadingScreenScene
{
    public const string Name = nameof(ScenesList.LoadingScreen);

    /// <summary>
    /// Sprite names, placed around the ring in this order. The spacing follows from the length, so
    /// a dish can be added or removed here alone.
    /// </summary>
    private static readonly string[] Dishes = { "burger_stack", "tidy_nigiri", "strawberry_swoon_cake", "taco_tango", "slurp_ramen", "garden_party_salad", "pizza_slice", "glaze_craze_doughnut" };

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var canvas = UiKit.Canvas("LoadingCanvas", ShellScenes.LoadingOrder);
        // The background also takes every tap, so nothing below reacts while loading.
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Tomato;

        UiKit.Label(UiKit.Node("Logo", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 240), new Vector2(0, 170), new Vector2(0.5f, 0)),
            "Garnish", 190, Color32.White, Palette.TitleFont).ShadowColor = Palette.Shadow;

        var stage = UiKit.Node("Stage", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(560, 560), new Vector2(0, -40));
        // A radius of 280 is half of the 560 side, which turns the card into a circle.
        UiKit.Card(stage, Palette.Cream, 280);
        UiKit.Picture(UiKit.Node("Plate", stage, new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero), assets.GetSprite("plate_round_ivory"));
        UiKit.Picture(UiKit.Node("Dish", stage, new Vector2(0.5f, 0.5f), new Vector2(260, 260), Vector2.Zero), assets.GetSprite("cosy_curry"));
        // Shares the stage's anchor and offset, so the ring is centred on the plate. Its own size
        // does not matter, since the dishes are placed from its middle.
        var orbit = UiKit.Node("Spinner", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(0, -40));
        for (var i = 0; i < Dishes.Length; i++)
        {
            // The cast keeps the division from being a whole-number one, which would give 0 for
            // every dish. With eight dishes, i = 2 gives a quarter turn and the spot (0, 370),
            // straight below the middle. At 370 out, a picture 140 wide begins 300 from the
            // centre, 20 clear of the stage's rim.
            var angle = i / (float)Dishes.Length * MathF.Tau;
            // Pictures only: they turn with the ring, which a card's rounded face would not.
            var spot = UiKit.Node("Orbit" + i, orbit, new Vector2(0.5f, 0.5f), new Vector2(140, 140), new Vector2(MathF.Cos(angle) * 370, MathF.Sin(angle) * 370));
            UiKit.Picture(spot, assets.GetSprite(Dishes[i]));
        }
        var spinner = orbit.GameObject.AddComponent<LoadingSpinner>();
        // The spinner turns the ring's parent node, and the dishes move along as its children.
        spinner.spinner = orbit;
        spinner.speed = 40;

        var panel = UiKit.Node("ProgressPanel", canvas.Transform, new Vector2(0.5f, 1), new Vector2(920, 300), new Vector2(0, -170), new Vector2(0.5f, 1));
        UiKit.Card(panel, Palette.Paper, 48);
        var title = UiKit.Label(UiKit.Node("ProgressTitle", panel, new Vector2(0.5f, 0), new Vector2(840, 90), new Vector2(0, 34), new Vector2(0.5f, 0)),
            ShellText.Term("LOADING_STATE_DRYING"), 58, Palette.Cocoa, Palette.TitleFont);
        var track = UiKit.Node("ProgressBar", panel, new Vector2(0.5f, 0), new Vector2(820, 50), new Vector2(0, 146), new Vector2(0.5f, 0));
        UiKit.Card(track, Palette.Peach, 25, shadow: false).RaycastTarget = false;
        // The slider drives this rectangle as its fill, so its width follows Value and not the
        // size given here.
        var fill = UiKit.Fill("Fill", track);
        UiKit.Card(fill, Palette.Tomato, 25, shadow: false).RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The bar only displays progress; the player must not be able to drag it.
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 0;
        var percent = UiKit.Label(UiKit.Node("ProgressText", panel, new Vector2(0.5f, 0), new Vector2(820, 72), new Vector2(0, 206), new Vector2(0.5f, 0)),
            "0%", 46, Palette.Cinnamon, Palette.BoldFont);

        // Comes last because it needs the slider and both labels, which have to exist first.
        var bar = canvas.AddComponent<LoadingBar>();
        bar.slider = slider;
        bar.progressText = percent;
        bar.progressTitle = title;
        return null;
    }
}
