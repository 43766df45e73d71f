using System.Numerics;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.World2D;

namespace Garnish.Client.Scenes.Plating;

/// <summary>The table cloth under the plates: tiles of one picture, laid wide enough for every camera spot and zoom; it moves with the table.</summary>
public static class TableBackground
{
    public const string Name = "TableBackground";

    /// <summary>Below every plate and pin.</summary>
    public const int SortingOrder = -100;

    public static GameObject Build()
    {
        var root = new GameObject(Name);
        var assets = World.Current?.GetService<AssetLibrary>();
        // Without the picture the camera's own table colour shows.
        if (assets is null || !assets.HasSprite(PlatingLayout.TablePicture))
            return root;
        var sprite = assets.GetSprite(PlatingLayout.TablePicture);
        var tile = sprite.WorldSize;
        var origin = -new Vector2(tile.X * (PlatingLayout.TableTilesAcross - 1), tile.Y * (PlatingLayout.TableTilesDown - 1)) / 2;
        for (var row = 0; row < PlatingLayout.TableTilesDown; row++)
            for (var column = 0; column < PlatingLayout.TableTilesAcross; column++)
            {
                var piece = new GameObject($"TableTile_{row}_{column}");
                piece.Transform.SetParent(root.Transform);
                piece.Transform.LocalPosition = origin + new Vector2(column * tile.X, row * tile.Y);
                var renderer = piece.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.SortingOrder = SortingOrder;
            }
        return root;
    }
}
