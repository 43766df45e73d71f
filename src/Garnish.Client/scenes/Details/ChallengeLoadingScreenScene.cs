/*
 * Builds the challenge intro scene, drawn at sorting order 50, when the scene manager asks for it
 * by name. Build makes one root object carrying the ChallengeDetailsController, its Animator and a
 * CanvasGroup, then BuildMysteryBox and BuildPressureTest hang their nodes below it and store what
 * the controller needs in its fields. Control comes back through the buttons: a tap on the box
 * calls OnMoveBox, a tap on the clock OnPressureReady. The animations find their targets by node
 * path, so the node names in the builders and the paths in AnimationsJson have to change together.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Core;
using Garnish.Client.UI.Kit;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Details;

/// <summary>
/// The challenge intro: the mystery box that drops in, opens and reveals its foods, or the pressure-test
/// clock whose hand winds to the time limit.
/// </summary>
public static class ChallengeLoadingScreenScene
{
    public const string Name = nameof(ScenesList.ChallengeLoadingScreen);
    public const int SortingOrder = 50;
    public const string ShownEvent = "ChallengeIntroShown";

    /// <summary>Reveal slots: the middle one first, then outwards, so any count sits centred.</summary>
    private static readonly Vector2[] RevealPositions =
    {
        new(0, 0), new(-230, 40), new(230, 40), new(-420, 120), new(420, 120),
    };

    /// <summary>
    /// Paths start below the root that holds the Animator. The two alpha tracks have no path, so
    /// they act on the root itself, whose CanvasGroup fades the whole intro. On opening, the box
    /// shrinks and moves to y 480, which is down the screen since y grows downwards here, while the
    /// panel grows to full size.
    /// </summary>
    private const string AnimationsJson = """
        {
          "entry": "Idle",
          "states": {
            "Idle": { "tracks": [] },
            "MysteryBox_entry": { "tracks": [
              { "path": "MysteryBoxCanvas/Box", "property": "scale", "from": [0.2, 0.2], "to": [1, 1], "duration": 0.6, "ease": "OutBack" } ] },
            "MysteryBox_open": { "tracks": [
              { "path": "MysteryBoxCanvas/Box", "property": "scale", "from": [1.15, 1.15], "to": [0.6, 0.6], "duration": 0.45, "ease": "OutQuad" },
              { "path": "MysteryBoxCanvas/Box", "property": "position", "to": [0, 480], "duration": 0.45, "ease": "OutQuad" },
              { "path": "MysteryBoxCanvas/RevealPanel", "property": "scale", "from": [0.6, 0.6], "to": [1, 1], "duration": 0.5, "ease": "OutBack" } ] },
            "MysteryBox_out": { "tracks": [
              { "property": "alpha", "to": 0, "duration": 0.35, "ease": "InQuad" } ] },
            "PressureTest_in": { "tracks": [
              { "path": "PressureTestCanvas/Clock", "property": "scale", "from": [0.3, 0.3], "to": [1, 1], "duration": 0.7, "ease": "OutBack" } ] },
            "PressureTest_out": { "tracks": [
              { "path": "PressureTestCanvas/Clock", "property": "scale", "to": [0.4, 0.4], "duration": 0.6, "ease": "InBack" },
              { "property": "alpha", "to": 0, "duration": 0.6, "ease": "InQuad" } ] }
          }
        }
        """;

    /// <summary>
    /// Filled by the first Build and reused by later ones, so reopening the intro does not parse
    /// the JSON again.
    /// </summary>
    private static AnimatorController? m_animations;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var root = UiKit.Canvas("ChallengeIntroCanvas", SortingOrder);
        root.AddComponent<CanvasGroup>();
        UiKit.Fill("Background", root.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        var intro = root.AddComponent<ChallengeDetailsController>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = m_animations ??= AnimatorController.Parse(AnimationsJson, "challenge_intro");
        intro.animator = animator;
        var caller = root.AddComponent<BTEventCaller>();
        caller.eventName = ShownEvent;
        caller.sendOnEnable = true;

        var banner = UiKit.Node("Banner", root.Transform, new Vector2(0.5f, 0), new Vector2(1000, 200), new Vector2(0, 120), new Vector2(0.5f, 0));
        UiKit.Card(banner, Palette.Tomato, 48);
        var title = UiKit.Label(UiKit.Fill("ChallengeTitle", banner, 20), "", 76, Color32.White, Palette.TitleFont);
        // IsBeingDestroyed is asked first, so Manager is not read during teardown. Without a
        // loaded challenge the banner stays blank and the rest of the intro is still built.
        if (!ChallengeMono.IsBeingDestroyed() && ChallengeMono.Manager is { LoadedChallenge: not null } challenges)
            title.Value = challenges.GetChallengeName();

        // Both variants are built whatever the challenge type is. The controller has to exist by
        // now, because the builders write into its fields.
        BuildMysteryBox(root.Transform, intro, assets);
        BuildPressureTest(root.Transform, intro);

        var notice = UiKit.Node("TapNotice", root.Transform, new Vector2(0.5f, 1), new Vector2(700, 110), new Vector2(0, -200), new Vector2(0.5f, 1));
        UiKit.Card(notice, Palette.Paper, 55);
        intro.tapNotice = UiKit.Label(UiKit.Fill("TapNoticeText", notice, 10), "", 46, Palette.Cocoa, Palette.TitleFont);
        return null;
    }

    private static void BuildMysteryBox(Transform parent, ChallengeDetailsController intro, AssetLibrary assets)
    {
        var canvas = UiKit.Fill("MysteryBoxCanvas", parent);
        intro.mysteryBoxCanvas = canvas.GameObject;
        var reveal = UiKit.Node("RevealPanel", canvas, new Vector2(0.5f, 0.5f), new Vector2(1000, 700), new Vector2(0, -60));
        UiKit.Card(reveal, Palette.Paper, 56);
        intro.revealText = UiKit.Label(UiKit.Node("RevealText", reveal, new Vector2(0.5f, 0), new Vector2(900, 100), new Vector2(0, 40), new Vector2(0.5f, 0)),
            "", 64, Palette.Tomato, Palette.TitleFont);
        // revealImages gets its pictures in the order of RevealPositions, so filling the list from
        // the front uses the middle slot first. The added 60 lowers the whole arrangement: the
        // second slot sits at (-230, 100) from the panel's centre.
        foreach (var position in RevealPositions)
        {
            var slot = UiKit.Node("RevealImage", reveal, new Vector2(0.5f, 0.5f), new Vector2(200, 200), position + new Vector2(0, 60));
            intro.revealImages.Add(UiKit.Picture(slot, assets.GetSprite("mb_cover")));
        }
        intro.revealPanel = reveal.GameObject;

        // Added after the reveal panel, so the box is drawn over it.
        var box = UiKit.Node("Box", canvas, new Vector2(0.5f, 0.5f), new Vector2(620, 620), new Vector2(0, 80));
        var boxButton = box.GameObject.AddComponent<Button>();
        var boxPicture = UiKit.Picture(UiKit.Fill("MysteryBoxButton", box), assets.GetSprite("sticker_mysterybox"), raycast: true);
        boxButton.TargetGraphic = boxPicture;
        boxButton.OnClick.Add(intro.OnMoveBox);
        // Despite the field's name this is the Box node alone; the reveal panel is its sibling and
        // is not hidden or moved with it.
        intro.introCanvas = box.GameObject;
    }

    private static void BuildPressureTest(Transform parent, ChallengeDetailsController intro)
    {
        var canvas = UiKit.Fill("PressureTestCanvas", parent);
        intro.pressureTestCanvas = canvas.GameObject;
        var clock = UiKit.Node("Clock", canvas, new Vector2(0.5f, 0.5f), new Vector2(640, 640), new Vector2(0, -60));
        // A corner radius of half the size makes a circle: 640 gives 320 here, and the face, inset
        // by 34 on each side, is 572 wide and gets 286. A new size needs a new radius.
        UiKit.Card(clock, Palette.Tomato, 320);
        var face = UiKit.Fill("Face", clock, 34);
        var faceImage = face.GameObject.AddComponent<Image>();
        faceImage.Color = Palette.Paper;
        faceImage.CornerRadius = 286;
        faceImage.RaycastTarget = false;
        for (var i = 0; i < 12; i++)
        {
            // Ticks stand 30 degrees apart, clockwise from the top. The cosine is negated because
            // y grows downwards: i = 0 gives (0, -240), the top, and i = 3 gives (240, 0), the
            // right.
            var angle = i * MathF.PI / 6;
            var tick = UiKit.Node("Tick" + i, face, new Vector2(0.5f, 0.5f), new Vector2(i % 3 == 0 ? 26 : 16, i % 3 == 0 ? 26 : 16),
                new Vector2(MathF.Sin(angle) * 240, -MathF.Cos(angle) * 240));
            UiKit.Card(tick, i % 3 == 0 ? Palette.Tomato : Palette.Peach, 13, shadow: false).RaycastTarget = false;
        }
        // A point of zero size at the face's centre. The bar is attached by its bottom edge and
        // reaches 220 up, so turning this node swings the hand around the centre; that is why the
        // pivot and not the bar goes into minuteHands.
        var pivot = UiKit.Node("MinuteHand", face, new Vector2(0.5f, 0.5f), new Vector2(0, 0), Vector2.Zero);
        var hand = UiKit.Node("MinuteHandBar", pivot, new Vector2(0.5f, 0.5f), new Vector2(22, 220), Vector2.Zero, new Vector2(0.5f, 1));
        UiKit.Card(hand, Palette.Cocoa, 11, shadow: false).RaycastTarget = false;
        intro.minuteHands.Add(pivot);
        var hub = UiKit.Node("Hub", face, new Vector2(0.5f, 0.5f), new Vector2(54, 54), Vector2.Zero);
        UiKit.Card(hub, Palette.Tomato, 27, shadow: false).RaycastTarget = false;
        // The time sits on a pill below the face, where the winding hand never crosses it.
        var timePill = UiKit.Node("PressureTestTimePill", clock, new Vector2(0.5f, 0.5f), new Vector2(300, 110), new Vector2(0, 390));
        UiKit.Card(timePill, Palette.Tomato, 55).RaycastTarget = false;
        intro.pressureTestTimeText = UiKit.Label(UiKit.Fill("PressureTestTime", timePill, 8), "", 72, Color32.White, Palette.TitleFont);
        // The clock itself takes the tap, as the box does: the notice pill above says what a tap does, once.
        var tapArea = UiKit.Fill("PressureTestButton", clock);
        // The button needs a graphic to receive the tap, so a transparent image covers the clock.
        // It is added last and so lies over the face and the hand.
        var tapImage = tapArea.GameObject.AddComponent<Image>();
        tapImage.Color = Color32.Transparent;
        var button = tapArea.GameObject.AddComponent<Button>();
        button.TargetGraphic = tapImage;
        button.OnClick.Add(intro.OnPressureReady);
        intro.pressureTestButton = button;
    }
}
