using System.Numerics;
using Garnish.Client.Core;
using Garnish.Engine.Animation;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Kit;

/// <summary>
/// Popups in the game's look: a dimmed screen with a rounded card in the middle that pops open with a little
/// bounce and fades away when closed. The card is the canvas's child named <see cref="CardName"/>.
/// </summary>
public static class PopupKit
{
    public const string CardName = "Card";

    /// <summary>The card of a screen over the current one (<see cref="Overlay{T}"/>), nearly the whole screen.</summary>
    public static readonly Vector2 OverlayCardSize = new(1000, 1800);

    private const float OverlayTitleTop = 50;
    private static readonly Vector2 OverlayTitleSize = new(640, 120);
    private const float OverlayTitleFontSize = 72;
    private static readonly Vector2 CloseButtonSize = new(110, 110);
    private static readonly Vector2 CloseButtonInset = new(-90, 90);

    /// <summary>The end events of the popup animations are named after their states: "Open" and "Close".</summary>
    public const string AnimationsJson = """
        {
          "entry": "Idle",
          "states": {
            "Idle": { "tracks": [] },
            "Open": { "endEvent": "Open", "tracks": [
              { "property": "alpha", "from": 0, "to": 1, "duration": 0.22, "ease": "OutQuad" },
              { "path": "Card", "property": "scale", "from": [0.82, 0.82], "to": [1, 1], "duration": 0.34, "ease": "OutBack" } ] },
            "Close": { "endEvent": "Close", "tracks": [
              { "property": "alpha", "to": 0, "duration": 0.18, "ease": "InQuad" },
              { "path": "Card", "property": "scale", "to": [0.9, 0.9], "duration": 0.18, "ease": "InQuad" } ] }
          }
        }
        """;

    /// <summary>A pop of a pressed icon: it shrinks at once and springs back.</summary>
    public const string PressedJson = """
        {
          "entry": "Idle",
          "states": {
            "Idle": { "tracks": [] },
            "Pressed": { "tracks": [ { "property": "scale", "from": [0.8, 0.8], "to": [1, 1], "duration": 0.3, "ease": "OutBack" } ] }
          }
        }
        """;

    private static AnimatorController? m_animations;
    private static AnimatorController? m_pressed;

    public static AnimatorController Animations => m_animations ??= AnimatorController.Parse(AnimationsJson, "popup");

    public static AnimatorController Pressed => m_pressed ??= AnimatorController.Parse(PressedJson, "pressed");

    /// <summary>
    /// A popup canvas at <paramref name="sortingOrder"/>: an input-blocking scrim and a card of
    /// <paramref name="cardSize"/>, invisible until its "Open" animation plays. The animator and an opacity
    /// group are on the returned root.
    /// </summary>
    public static GameObject Create(string name, int sortingOrder, Vector2 cardSize, out RectTransform card)
    {
        var root = UiKit.Canvas(name, sortingOrder);
        Furnish(root, cardSize, out card);
        return root;
    }

    /// <summary>
    /// A popup canvas (see <see cref="Create(string, int, Vector2, out RectTransform)"/>) run by a
    /// <typeparamref name="TController"/> on its root, which is told when the "Open" and "Close" animations end.
    /// <paramref name="animator"/> is the root's animator, for the controller to play.
    /// </summary>
    public static TController Create<TController>(string name, int sortingOrder, Vector2 cardSize, out RectTransform card,
        out Animator animator) where TController : Component, IAnimatorCallback, new()
    {
        var root = Create(name, sortingOrder, cardSize, out card);
        var controller = root.AddComponent<TController>();
        animator = root.GetComponent<Animator>()!;
        root.AddComponent<AnimationCallback>().target = root;
        return controller;
    }

    /// <summary>
    /// A popup that fills <paramref name="parent"/> instead of having a canvas of its own, for canvases that
    /// hold several popups; otherwise as <see cref="Create(string, int, Vector2, out RectTransform)"/>.
    /// </summary>
    public static GameObject Panel(Transform parent, string name, Vector2 cardSize, out RectTransform card)
    {
        var panel = UiKit.Fill(name, parent).GameObject;
        Furnish(panel, cardSize, out card);
        return panel;
    }

    /// <summary>A dimmed, input-blocking rectangle filling <paramref name="parent"/>.</summary>
    public static RectTransform Scrim(string name, Transform parent)
    {
        var scrim = UiKit.Fill(name, parent);
        scrim.GameObject.AddComponent<Image>().Color = Palette.Scrim;
        return scrim;
    }

    /// <summary>The popups' paper card of <paramref name="size"/>, centred on <paramref name="parent"/>.</summary>
    public static RectTransform PaperCard(string name, Transform parent, Vector2 size)
    {
        var card = UiKit.Node(name, parent, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        UiKit.Card(card, Palette.Paper, 56);
        return card;
    }

    /// <summary>
    /// A screen over the current one, run by a <typeparamref name="T"/>: a card of <see cref="OverlayCardSize"/>
    /// with <paramref name="title"/> on top and a close button at its corner, which the back key presses too.
    /// </summary>
    public static T Overlay<T>(string name, int sortingOrder, string title, out RectTransform card, out Text titleText) where T : OverlayScreen, new()
    {
        var controller = Create<T>(name, sortingOrder, OverlayCardSize, out card, out var animator);
        controller.animator = animator;
        titleText = UiKit.Label(UiKit.Node(name + "Title", card, new Vector2(0.5f, 0), OverlayTitleSize, new Vector2(0, OverlayTitleTop), new Vector2(0.5f, 0)),
            title, OverlayTitleFontSize, Palette.Cocoa, Palette.TitleFont);
        titleText.BestFit = true;
        titleText.MaxSize = OverlayTitleFontSize;
        titleText.MinSize = 40;
        var close = UiKit.Button(card, name + "CloseButton", "X", new Vector2(1, 0), CloseButtonSize, CloseButtonInset, Palette.Butter, controller.Close, Palette.Cocoa);
        close.GameObject.AddComponent<RegisterAsBackBtn>();
        return controller;
    }

    private static void Furnish(GameObject root, Vector2 cardSize, out RectTransform card)
    {
        root.AddComponent<CanvasGroup>().Alpha = 0;
        Scrim("Scrim", root.Transform);
        card = PaperCard(CardName, root.Transform, cardSize);
        root.AddComponent<Animator>().Controller = Animations;
    }

    /// <summary>A round badge with a picture, sitting on the top edge of <paramref name="card"/>.</summary>
    public static RectTransform Badge(RectTransform card, Sprite picture, Color32 colour, float size = 230)
    {
        var badge = UiKit.Node("Badge", card, new Vector2(0.5f, 0), new Vector2(size, size), Vector2.Zero);
        UiKit.Card(badge, colour, size / 2);
        UiKit.Picture(UiKit.Fill("Picture", badge, size * 0.16f), picture);
        return badge;
    }
}
