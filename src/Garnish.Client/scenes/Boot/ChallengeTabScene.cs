/*
 * Registers a scene builder that draws a static page: a cream canvas at sorting order 0 with a
 * tomato header card holding a title and subtitle. The scene manager receives Build as a delegate,
 * so registering creates no objects.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Boot;

/// <summary>The challenges tab's page: its title over the kitchen background, until the challenge list fills it.</summary>
public static class ChallengeTabScene
{
    public const string Name = nameof(ScenesList.ChallengeScene);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var canvas = UiKit.Canvas("ChallengeCanvas", 0);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        // The header hangs from the top centre, with y growing downwards: 230 tall, it holds the
        // title at 24 to 144 and the subtitle at 148 to 208.
        var header = UiKit.Node("Header", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 230), new Vector2(0, 40), new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 48);
        UiKit.Label(UiKit.Node("Title", header, new Vector2(0.5f, 0), new Vector2(900, 120), new Vector2(0, 24), new Vector2(0.5f, 0)),
            "Challenges", 96, Color32.White, Palette.TitleFont);
        UiKit.Label(UiKit.Node("Subtitle", header, new Vector2(0.5f, 0), new Vector2(900, 60), new Vector2(0, 148), new Vector2(0.5f, 0)),
            "Today's kitchen", 38, Palette.Cream);
        // Everything is built by now, so no coroutine is handed back.
        return null;
    }
}
