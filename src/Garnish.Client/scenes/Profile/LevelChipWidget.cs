using System.Numerics;
using Garnish.Client.Progression.Profile;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Profile;

/// <summary>A cocoa pill with "Level N" over a thin experience fill, for screens that lock items by level.</summary>
public static class LevelChipWidget
{
    public const string Name = "PlayerLevelChip";
    public static readonly Vector2 Size = new(210, 76);

    /// <summary>The chip under <paramref name="parent"/>, placed by <paramref name="anchor"/> and <paramref name="position"/> with its pivot at the anchor.</summary>
    public static LevelChip Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rect = UiKit.Node(Name, parent, anchor, Size, position, anchor);
        UiKit.Card(rect, Palette.Cocoa, Size.Y / 2, shadow: false).RaycastTarget = false;
        var chip = rect.GameObject.AddComponent<LevelChip>();
        chip.levelTxt = UiKit.Label(UiKit.Node("PlayerLevel", rect, new Vector2(0.5f, 0), new Vector2(Size.X - 20, 44), new Vector2(0, 6), new Vector2(0.5f, 0)),
            ShellText.Term("RewardRoad_Level"), 32, Palette.Butter, Palette.TitleFont);
        var track = UiKit.Node("PlayerExpTrack", rect, new Vector2(0.5f, 1), new Vector2(Size.X - 44, 14), new Vector2(0, -12), new Vector2(0.5f, 1));
        UiKit.Card(track, Palette.Cinnamon, 7, shadow: false).RaycastTarget = false;
        var fill = UiKit.Fill("PlayerExpFill", track).GameObject.AddComponent<Image>();
        fill.Color = Palette.Sage;
        fill.CornerRadius = 7;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.RaycastTarget = false;
        chip.expFill = fill;
        return chip;
    }
}
