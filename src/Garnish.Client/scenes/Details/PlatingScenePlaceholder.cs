/*
 * Builds a still picture of the plating table under the PlatingScene name: a header with the
 * loaded challenge's name, and an empty plate on a board, with no controller or buttons.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Details;

/// <summary>The plating table's place until the plating screen lands: the entered challenge on an empty table.</summary>
public static class PlatingScenePlaceholder
{
    public const string Name = nameof(ScenesList.PlatingScene);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        // Sorting order 0 keeps the table below the challenge intro, which uses 50, should both be
        // on screen.
        var canvas = UiKit.Canvas("PlatingCanvas", 0);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Color32.FromHex("#E9C9A0");
        var header = UiKit.Node("Header", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 200), new Vector2(0, 40), new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 48);
        var title = UiKit.Label(UiKit.Fill("ChallengeTitle", header, 20), "", 72, Color32.White, Palette.TitleFont);
        // The header text stays empty when the manager is being torn down or has no loaded
        // challenge.
        if (!ChallengeMono.IsBeingDestroyed() && ChallengeMono.Manager is { LoadedChallenge: not null } challenges)
            title.Value = challenges.GetChallengeName();
        var table = UiKit.Node("Table", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(960, 960), new Vector2(0, 60));
        UiKit.Picture(table, assets.GetSprite("plate_board_oak"));
        // The plate is a child of the table, so it stays centred on the board if the table moves,
        // with 170 of board on each side.
        UiKit.Picture(UiKit.Node("Plate", table, new Vector2(0.5f, 0.5f), new Vector2(620, 620), Vector2.Zero), assets.GetSprite("plate_round_ivory"));
        return null;
    }
}
