/*
 * Builds the step bar from one table of steps and leaves its later behaviour to other components.
 * For each step, Build registers a highlight with the StepSequenceController, wires a button that
 * asks for that step, and gives an AllowedSequenceListener the button and the dimming sheet. No
 * state is kept here after Build returns. It needs a current World that holds an AssetLibrary.
 */
using System.Numerics;
using Garnish.Client.Plating;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>
/// The step bar along the bottom: plate, food, touches, frame and submit. The current step is lit; a step
/// the plate has not reached yet is dimmed and cannot be pressed.
/// </summary>
public static class StepBar
{
    public const string Name = "StepBar";

    /// <summary>
    /// The order here is the order on screen, left to right. Cell width comes from the table's
    /// length, so a new entry narrows all the cells.
    /// </summary>
    private static readonly (PlatingSequence Step, string Term, string Icon)[] Steps =
    {
        (PlatingSequence.Plate, "PLATING_Step_Plate", "icon_step_plate"),
        (PlatingSequence.Food, "PLATING_Step_Food", "icon_step_food"),
        (PlatingSequence.Touches, "PLATING_Step_Touches", "icon_step_touches"),
        (PlatingSequence.Frame, "PLATING_Step_Frame", "icon_step_frame"),
        (PlatingSequence.Submit, "PLATING_Step_Submit", "icon_step_submit"),
    };

    public static readonly Color32 Dimmed = Color32.FromHex("#FFF6EAB8");

    public static GameObject Build(Transform canvas, StepSequenceController steps)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var bar = UiKit.Node(Name, canvas, new Vector2(0.5f, 1), new Vector2(1080, PlatingLayout.StepBarHeight), Vector2.Zero, new Vector2(0.5f, 1));
        var face = UiKit.Card(bar, Palette.Paper, 0);
        // The bar itself takes touches, so a press between two buttons does not reach the table
        // beneath.
        face.RaycastTarget = true;
        var width = 1080f / Steps.Length;
        for (var i = 0; i < Steps.Length; i++)
        {
            var (step, term, icon) = Steps[i];
            // Five steps give cells 216 wide, centred at 216 * (i + 0.5): 108 for the first and
            // 972 for the last.
            var cell = UiKit.Node("Step" + step, bar, new Vector2(0, 0.5f), new Vector2(width, PlatingLayout.StepBarHeight - 20), new Vector2(width * (i + 0.5f), 0));
            // This disc is 132 across and the well drawn over it 116, both centred 80 below the
            // cell's top, so a lit step shows as a ring 8 wide.
            var lit = UiKit.Node("Current", cell, new Vector2(0.5f, 0), new Vector2(132, 132), new Vector2(0, 14), new Vector2(0.5f, 0));
            UiKit.Card(lit, Palette.Tomato, 66, shadow: false).RaycastTarget = false;
            lit.GameObject.SetActive(false);
            steps.uiElements.Add(new UiInStepSequence { plateSequence = step, itemsToShow = [lit.GameObject] });
            var well = UiKit.Node("Well", cell, new Vector2(0.5f, 0), new Vector2(116, 116), new Vector2(0, 22), new Vector2(0.5f, 0));
            var wellImage = UiKit.Card(well, Palette.Cream, 58, shadow: false);
            UiKit.Picture(UiKit.Fill("Icon", well, 16), assets.GetSprite(icon));
            UiKit.Label(UiKit.Node("Label", cell, new Vector2(0.5f, 1), new Vector2(width, 48), new Vector2(0, -10), new Vector2(0.5f, 1)),
                PlatingText.Term(term), 32, Palette.Cocoa, Palette.BoldFont);
            var button = cell.GameObject.AddComponent<Button>();
            button.TargetGraphic = wellImage;
            // The step variable is declared inside the loop, so each handler keeps its own step;
            // capturing the index instead would leave them all with its final value.
            button.OnClick.Add(() => ButtonFuncUtility.TryUpdatePlateSequence(step));
            // Off until the allowed step says otherwise: the plating lesson leaves them as they are.
            var dim = UiKit.Fill("Dim", cell);
            var dimImage = dim.GameObject.AddComponent<Image>();
            dimImage.Color = Dimmed;
            // The sheet covers the whole cell but lets touches through, so blocking a press
            // depends on the button given to the listener, not on the sheet.
            dimImage.RaycastTarget = false;
            dim.GameObject.SetActive(false);
            var listener = cell.GameObject.AddComponent<AllowedSequenceListener>();
            listener.currentSequence = step;
            listener.btn = button;
            listener.darkenators.Add(dim.GameObject);
        }
        steps.bottomBar = bar.GameObject;
        return bar.GameObject;
    }
}
