/*
 * Builds an empty message popup and hands its two text labels to the MessagePopupController, which
 * is where the words come from. The card, controller and animator are made together by PopupKit,
 * and the OK button and the back key both end in the controller's OnBtnOkay.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes.Shell;

/// <summary>The message popup: a title, a message and OK, which the back key presses too.</summary>
public static class MessagePopupScene
{
    public const string Name = MessagePopupController.SceneName;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var controller = PopupKit.Create<MessagePopupController>("MessagePopupCanvas", ShellScenes.MessageOrder, new Vector2(860, 700),
            out var card, out var animator);
        controller.animator = animator;
        PopupKit.Badge(card, assets.GetSprite("sticker_love_letter"), Palette.Peach);

        // Title and message start out empty, so the popup shows no words until the controller's
        // labels are filled.
        controller.textTitle = UiKit.Label(UiKit.Node("MessageTitle", card, new Vector2(0.5f, 0), new Vector2(760, 100), new Vector2(0, 140), new Vector2(0.5f, 0)),
            "", 72, Palette.Tomato, Palette.TitleFont);
        controller.textMessage = UiKit.Label(UiKit.Node("MessageBody", card, new Vector2(0.5f, 0), new Vector2(740, 220), new Vector2(0, 250), new Vector2(0.5f, 0)),
            "", 42, Palette.Cinnamon);
        // A long message (a folder path, say) shrinks to fit rather than running under the button.
        controller.textMessage.BestFit = true;
        // The box is fixed at 740 by 220 and ends at 470; the OK button starts at 700 - 100 - 58 =
        // 542. Text may shrink to 26 to stay inside.
        controller.textMessage.MaxSize = 42;
        controller.textMessage.MinSize = 26;
        var ok = UiKit.Button(card, "OkButton", ShellText.Term("UI_Ok"), new Vector2(0.5f, 1), new Vector2(420, 116), new Vector2(0, -100), Palette.Basil, controller.OnBtnOkay);
        ok.GameObject.AddComponent<RegisterAsBackBtn>();
        return null;
    }
}
