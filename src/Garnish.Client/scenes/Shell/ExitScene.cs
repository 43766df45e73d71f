/*
 * Builds one popup card that carries two complete prompts, one for quitting the game and one for
 * leaving a challenge. Face makes both from the same layout with a different picture, question and
 * yes action, while no closes the prompt in either case. The two results go to the ExitController,
 * which has them as separate objects to show or hide.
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

/// <summary>The exit prompt: leave the kitchen (quit the game) or, while plating, leave the challenge.</summary>
public static class ExitScene
{
    public const string Name = nameof(ScenesList.Exit);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var controller = PopupKit.Create<ExitController>("ExitCanvas", ShellScenes.ExitOrder, new Vector2(860, 640), out var card, out var animator);
        controller.animator = animator;

        // Both faces fill the same card and lie on top of each other. Neither is switched off
        // here, so picking the one to show is up to the holder of these two fields.
        controller.quitGameCanvas = Face(card, "QuitGameDisplay", assets.GetSprite("sticker_cutlery"), "EXIT_QuitGame",
            "QuitGameYesButton", ButtonFuncUtility.ExitApp, "QuitGameNoButton", controller.CloseExitScreen);
        controller.quitChallengeCanvas = Face(card, "QuitChallengeDisplay", assets.GetSprite("sticker_plate"), "EXIT_QuitChallenge",
            "QuitChallengeYesButton", controller.LeaveChallenge, "QuitChallengeNoButton", controller.CloseExitScreen);
        return null;
    }

    /// <summary>
    /// Lays out one prompt and returns its root, so that switching this single object hides the
    /// picture, question and buttons together.
    /// </summary>
    private static GameObject Face(RectTransform card, string name, Engine.Media.Sprite picture, string questionTerm,
        string yesName, Action yes, string noName, Action no)
    {
        var face = UiKit.Fill(name, card);
        PopupKit.Badge(face, picture, Palette.Peach);
        UiKit.Label(UiKit.Node("Question", face, new Vector2(0.5f, 0), new Vector2(760, 220), new Vector2(0, 140), new Vector2(0.5f, 0)),
            ShellText.Term(questionTerm), 60, Palette.Cocoa, Palette.TitleFont);
        // The buttons mirror each other at 190 to either side of the middle; at 340 wide they
        // leave 40 between them.
        UiKit.Button(face, yesName, ShellText.Term("UI_Yes"), new Vector2(0.5f, 1), new Vector2(340, 116), new Vector2(-190, -120), Palette.Tomato, yes);
        // Back on the prompt answers no.
        UiKit.Button(face, noName, ShellText.Term("UI_No"), new Vector2(0.5f, 1), new Vector2(340, 116), new Vector2(190, -120), Palette.Basil, no)
            .GameObject.AddComponent<RegisterAsBackBtn>();
        return face.GameObject;
    }
}
