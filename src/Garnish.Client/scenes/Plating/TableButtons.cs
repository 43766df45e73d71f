using System.Numerics;
using Garnish.Client.Plating;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;

namespace Garnish.Client.Scenes.Plating;

/// <summary>
/// The buttons that act on the table: remove the selected pin's food, take the plate apart to see each food
/// (and put it back together), and bring the table back to its spot.
/// </summary>
public static class TableButtons
{
    /// <summary>Reference y of the row of buttons, their captions clear of the open picker.</summary>
    public const float RowY = 1920 - PlatingLayout.StepBarHeight + 30 - PlatingLayout.PickerHeight - PlatingLayout.SideButton / 2 - 70;

    public static void Build(Transform canvas, PlatingSceneController table)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        // The tools hold the table: they step aside for framing.
        var group = UiKit.Fill("TableTools", canvas);
        var shown = UiKit.Fill("TableToolsShown", group);
        group.GameObject.AddComponent<ShownBeforeStep>().targets.Add(shown.GameObject);
        canvas = shown;
        var size = PlatingLayout.SideButton;
        var left = PlatingLayout.Margin + size / 2;
        var delete = UiKit.IconButton(canvas, "DeleteButton", assets.GetSprite("icon_delete"), Vector2.Zero, size, new Vector2(1080 - left, RowY),
            Palette.Paper, ButtonFuncUtility.DeleteFoodItem, PlatingText.Term("PLATING_Remove"));
        delete.GameObject.SetActive(false);
        table.m_deletebtn = delete.GameObject;

        var deconstruct = UiKit.IconButton(canvas, "DeconstructButton", assets.GetSprite("icon_deconstruct"), Vector2.Zero, size, new Vector2(left, RowY),
            Palette.Paper, () =>
            {
                // The foods spread upwards over where the picker stands.
                ButtonFuncUtility.CloseFoodList();
                ButtonFuncUtility.OpenDeconstructMode(true);
            }, PlatingText.Term("PLATING_Deconstruct"));
        deconstruct.GameObject.SetActive(false);
        table.m_deconstructBtn = deconstruct.GameObject;

        var recentre = UiKit.IconButton(canvas, "RecentreButton", assets.GetSprite("icon_recentre"), Vector2.Zero, size, new Vector2(left, RowY - size - 70),
            Palette.Paper, ButtonFuncUtility.ResetPlatingPos, PlatingText.Term("PLATING_Recentre"));
        table.objectsToHide.AddRange([delete.GameObject, deconstruct.GameObject, recentre.GameObject]);

        var back = UiKit.Button(canvas, "BackToPlateButton", PlatingText.Term("PLATING_BackToPlate"), new Vector2(0.5f, 1), new Vector2(560, 120),
            new Vector2(0, -110), Palette.Basil, () => ButtonFuncUtility.OpenDeconstructMode(false));
        back.GameObject.SetActive(false);
        table.objectsToShow.Add(back.GameObject);
    }
}
