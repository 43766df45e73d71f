using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.UI.Kit;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Assets;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Tutorial;

/// <summary>
/// The tutorial's dialogue: the head chef on a speech card at the bottom of the screen, and the pointing hand.
/// Only the card takes taps, so the player can still press what the hand points at.
/// </summary>
public static class TutorialPopupTextScene
{
    public const string Name = nameof(ScenesList.TutorialPopupText);

    /// <summary>Over the challenge screens and their popups, under the loading screen.</summary>
    public const int SortingOrder = 70;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var canvas = UiKit.Canvas("TutorialCanvas", SortingOrder);
        var controller = canvas.AddComponent<TutorialPopupController>();

        // The card and the hand hide together while the player is away from the dialogue's screen.
        var stage = UiKit.Fill("Stage", canvas.Transform);
        controller.stage = stage.GameObject;
        var card = UiKit.Node("DialogueCard", stage, new Vector2(0.5f, 0), new Vector2(1000, 330), new Vector2(0, 30), new Vector2(0.5f, 0));
        controller.card = card;
        var face = UiKit.Card(card, Palette.Paper, 48);
        face.RaycastTarget = true;
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.Add(controller.OnClick);

        var stripe = UiKit.Node("Stripe", card, new Vector2(0, 0.5f), new Vector2(250, 330), Vector2.Zero, new Vector2(0, 0.5f));
        UiKit.Card(stripe, Palette.Butter, 48, shadow: false).RaycastTarget = false;
        var avatar = UiKit.Node("Chef", stripe, new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(0, -10));
        UiKit.Picture(avatar, assets.GetSprite("avatar_chef"));
        UiKit.Label(UiKit.Node("ChefName", stripe, new Vector2(0.5f, 1), new Vector2(230, 50), new Vector2(0, -18), new Vector2(0.5f, 1)),
            "Chef Gigi", 32, Palette.Cocoa, Palette.BoldFont);

        controller.dialogueText = UiKit.Label(UiKit.Node("DialogueText", card, new Vector2(0, 0), new Vector2(700, 220), new Vector2(280, 30), Vector2.Zero),
            "", 42, Palette.Cocoa, Palette.BodyFont, HorizontalAlignment.Left, VerticalAlignment.Middle);
        var hint = UiKit.Label(UiKit.Node("TapHint", card, new Vector2(1, 1), new Vector2(400, 50), new Vector2(-36, -22), new Vector2(1, 1)),
            ShellTerm("UI_TapToContinue"), 32, Palette.Tomato, Palette.TitleFont, HorizontalAlignment.Right);
        controller.tapHint = hint.GameObject;

        BuildPointer(stage);
        return null;
    }

    // A tomato-red marker that drops onto its target: a ring on the spot and a pin bobbing above it.
    private static void BuildPointer(Transform parent)
    {
        var root = UiKit.Node("TutorialPointer", parent, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        var pointer = root.GameObject.AddComponent<TutorialPointer>();
        var ring = UiKit.Node("Ring", root, new Vector2(0.5f, 0.5f), new Vector2(120, 120), Vector2.Zero);
        var ringFace = ring.GameObject.AddComponent<Image>();
        ringFace.Color = Color32.FromHex("#E8553D55");
        ringFace.CornerRadius = 60;
        ringFace.RaycastTarget = false;

        var hand = UiKit.Node("Hand", root, new Vector2(0.5f, 0.5f), new Vector2(90, 150), Vector2.Zero, new Vector2(0.5f, 1));
        var body = UiKit.Node("Body", hand, new Vector2(0.5f, 0), new Vector2(90, 110), Vector2.Zero, new Vector2(0.5f, 0));
        UiKit.Card(body, Palette.Tomato, 45).RaycastTarget = false;
        var tip = UiKit.Node("Tip", hand, new Vector2(0.5f, 1), new Vector2(44, 70), Vector2.Zero, new Vector2(0.5f, 1));
        UiKit.Card(tip, Palette.Tomato, 22, shadow: false).RaycastTarget = false;
        var dot = UiKit.Node("Dot", body, new Vector2(0.5f, 0.5f), new Vector2(40, 40), Vector2.Zero);
        UiKit.Card(dot, Color32.White, 20, shadow: false).RaycastTarget = false;
        pointer.hand = hand;
        pointer.startHeight = -70;
        root.GameObject.SetActive(false);
    }

    private static string ShellTerm(string term) => Shell.ShellText.Term(term);
}
