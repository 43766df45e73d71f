/*
 * Builds the popup that reports a failed version check. Register files Build under Name; Build
 * makes one card with its controller and calls Face twice to lay two alternative faces over it.
 * The controller keeps both face objects and supplies the button handlers, and Build itself sets
 * neither face's visibility.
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

/// <summary>The popup of a failed version check: the no-connection face with Retry, and the update face with Update.</summary>
public static class NoConnectionPopupScene
{
    public const string Name = nameof(ScenesList.NoConnectionPopup);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    // Each face ends in a row of two buttons: its own action, and quitting the game.
    private static readonly Vector2 ButtonSize = new(340, 116);
    /// <summary>
    /// Sideways distance of each button's position from the card's middle. With 340 wide buttons,
    /// 190 leaves 2 * 190 - 340 = 40 units between them, so a wider button needs a larger spread.
    /// </summary>
    private const float ButtonSpread = 190;
    /// <summary>
    /// Negative because y grows downwards here and the buttons are anchored to the card's bottom
    /// edge (anchor y of 1).
    /// </summary>
    private const float ButtonRise = -100;

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var controller = PopupKit.Create<NoConnectionController>("NoConnectionCanvas", ShellScenes.NoConnectionOrder, new Vector2(860, 780),
            out var card, out var animator);
        controller.animator = animator;

        // Both faces pass the same CloseNotif for their main button, and an Action carries no
        // argument, so the handler is not told by the call which face was pressed.
        controller.noConnectDisplay = Face(card, "NoConnectDisplay", assets.GetSprite("sticker_moon"), Palette.Peach,
            "CONNECTION_Title", "CONNECTION_Body", "RetryButton", "CONNECTION_Retry", Palette.Tomato, controller.CloseNotif,
            "NoConnectQuitButton", controller.Quit);
        controller.updateDisplay = Face(card, "UpdateDisplay", assets.GetSprite("sticker_rocket"), Palette.Butter,
            "UPDATE_Title", "UPDATE_Body", "UpdateButton", "UPDATE_Button", Palette.Basil, controller.CloseNotif,
            "UpdateQuitButton", controller.Quit);
        return null;
    }

    private static GameObject Face(RectTransform card, string name, Engine.Media.Sprite picture, Color32 badgeColour,
        string titleTerm, string bodyTerm, string buttonName, string buttonTerm, Color32 buttonColour, Action onClick,
        string quitName, Action quit)
    {
        // Terms are translated here, once, while the face is built; ShellText gives back the term
        // itself when there is no localisation service.
        var face = UiKit.Fill(name, card);
        PopupKit.Badge(face, picture, badgeColour);
        UiKit.Label(UiKit.Node("Title", face, new Vector2(0.5f, 0), new Vector2(760, 100), new Vector2(0, 140), new Vector2(0.5f, 0)),
            ShellText.Term(titleTerm), 72, Palette.Tomato, Palette.TitleFont);
        UiKit.Label(UiKit.Node("Body", face, new Vector2(0.5f, 0), new Vector2(740, 220), new Vector2(0, 250), new Vector2(0.5f, 0)),
            ShellText.Term(bodyTerm), 44, Palette.Cinnamon);
        UiKit.Button(face, buttonName, ShellText.Term(buttonTerm), new Vector2(0.5f, 1), ButtonSize, new Vector2(-ButtonSpread, ButtonRise), buttonColour, onClick);
        UiKit.Button(face, quitName, ShellText.Term("CONNECTION_Quit"), new Vector2(0.5f, 1), ButtonSize, new Vector2(ButtonSpread, ButtonRise), Palette.Cocoa, quit);
        return face.GameObject;
    }
}
