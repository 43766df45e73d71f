/*
 * Lays out the full-screen house ad and wires it to a HouseAdController on the same canvas.
 * Register ties Build to the scene's name, and Build runs once through, creating the nodes and
 * storing in the controller those that change while the ad is up. The countdown and the close
 * button sit on the canvas itself, while the picture, the texts and the finished banner belong to
 * the card. The only call back from the layout is the close button's, to OnClose.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Progression.Ads;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Ads;

/// <summary>The full-screen house ad: the advertised challenge or food pack, a countdown ring and the close button.</summary>
public static class HouseAdScene
{
    public const string Name = HouseAdService.SceneName;
    public const int Order = 80;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();

        var canvas = UiKit.Canvas("HouseAdCanvas", Order);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Peach;
        var controller = canvas.AddComponent<HouseAdController>();

        var ring = UiKit.Node("Countdown", canvas.Transform, new Vector2(0, 0), new Vector2(140, 140), new Vector2(50, 60), Vector2.Zero);
        UiKit.Card(ring, Palette.Paper, 70);
        controller.countdownFill = UiKit.Fill("CountdownFill", ring, 12).GameObject.AddComponent<Image>();
        controller.countdownFill.Color = Palette.Butter;
        // Half of what the inset leaves: 140 - 2 * 12 = 116, and 116 / 2 = 58, so the fill is
        // round like the ring. Change it along with the ring's size or inset.
        controller.countdownFill.CornerRadius = 58;
        controller.countdownFill.FillMethod = ImageFillMethod.Radial;
        // Decoration only: without this the fill could catch presses.
        controller.countdownFill.RaycastTarget = false;
        controller.countdownText = UiKit.Label(UiKit.Fill("CountdownText", ring), "15", 56, Palette.Cocoa, Palette.TitleFont);

        var close = UiKit.Button(canvas.Transform, "AdCloseButton", ShellText.Term("UI_Close"), new Vector2(1, 0), new Vector2(300, 100), new Vector2(-200, 110), Palette.Cocoa, controller.OnClose);
        // The label is kept apart from the button so that the controller can reach its text.
        controller.closeLabel = UiKit.LabelOf(close);

        var card = UiKit.Node("AdCard", canvas.Transform, new Vector2(0.5f, 0), new Vector2(980, 1380), new Vector2(0, 250), new Vector2(0.5f, 0));
        UiKit.Card(card, Palette.Paper, 56);
        // Kind and name start empty because they depend on the ad, which Build does not know.
        controller.kindText = UiKit.Label(UiKit.Node("Kind", card, new Vector2(0.5f, 0), new Vector2(880, 70), new Vector2(0, 36), new Vector2(0.5f, 0)),
            "", 40, Palette.Cinnamon, Palette.BoldFont);
        var frame = UiKit.Node("PictureFrame", card, new Vector2(0.5f, 0), new Vector2(900, 900), new Vector2(0, 120), new Vector2(0.5f, 0));
        UiKit.Card(frame, Palette.Cream, 44, shadow: false);
        controller.picture = UiKit.Picture(UiKit.Fill("Picture", frame, 30), assets.GetSprite("mb_cover"));
        controller.nameText = UiKit.Label(UiKit.Node("AdName", card, new Vector2(0.5f, 0), new Vector2(900, 130), new Vector2(0, 1050), new Vector2(0.5f, 0)),
            "", 72, Palette.Tomato, Palette.TitleFont);
        // Anchored to the card's far edge: 1380 - 50 - 110 = 1220, which leaves 40 below the name,
        // whose box ends at 1050 + 130 = 1180.
        var finished = UiKit.Node("FinishedDisplay", card, new Vector2(0.5f, 1), new Vector2(760, 110), new Vector2(0, -50), new Vector2(0.5f, 1));
        UiKit.Card(finished, Palette.Basil, 55);
        var thanks = UiKit.Label(UiKit.Fill("FinishedText", finished, 12), ShellText.Term("AD_Finished"), 38, Color32.White, Palette.BoldFont);
        // The translated text varies in length, so its size may drop from 38 to 26 to stay inside
        // the banner.
        thanks.BestFit = true;
        thanks.MaxSize = 38;
        thanks.MinSize = 26;
        controller.finishedDisplay = finished.GameObject;
        return null;
    }
}
