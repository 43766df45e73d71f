/*
 * Builds a hidden panel of eight labelled sliders that change the plating camera while the game
 * runs. A table in Build describes each row by its label, its range, the camera method to call and
 * a function that stores the finished widgets in the CameraHandler. The loop turns each entry into
 * a row, and the panel is then given to both the handler and the debug menu's component.
 */
using System.Numerics;
using Garnish.Client.Submission;
using Garnish.Client.UI.Debug;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>The plating camera's tuning sliders (speeds and bounds), a developer's panel that the debug switch (F9) shows and hides and the debug menu opens.</summary>
public static class CameraTuningPanel
{
    public const string Name = "CameraTuningPanel";
    public const float RowHeight = 96;

    public static void Build(Transform canvas, CameraHandler camera)
    {
        // The title takes 80 units and eight rows of 96 take 768, together 848. The 8 is not read
        // from the table, so adding a row there means raising it here.
        var panel = UiKit.Node(Name, canvas, new Vector2(0.5f, 0), new Vector2(1000, 80 + RowHeight * 8), new Vector2(0, 300), new Vector2(0.5f, 0));
        UiKit.Card(panel, Palette.Paper, 40);
        UiKit.Label(UiKit.Node("TuningTitle", panel, new Vector2(0.5f, 0), new Vector2(900, 60), new Vector2(0, 14), new Vector2(0.5f, 0)),
            "Camera tuning", 40, Palette.Cocoa, Palette.TitleFont);
        // Set receives each new slider value; Keep stores the value label and the slider in the
        // matching camera fields. The fields with Y in their names belong to sliders that drive
        // the Z bounds. The left and right ranges meet at -10 and the bottom and top ranges at 0,
        // so these sliders cannot make a pair of bounds cross.
        var rows = new (string Label, float Min, float Max, Action<float> Set, Action<Text, Slider> Keep)[]
        {
            ("Zoom speed", 0.001f, 0.05f, camera.ChangeZoomSpeed, (t, s) => (camera.zoomSliderText, camera.zoomSlider) = (t, s)),
            ("Pan speed", 2, 40, camera.ChangePanSpeed, (t, s) => (camera.panSliderText, camera.panSlider) = (t, s)),
            ("Left bound", -30, -10, camera.AdjustBoundsXMin, (t, s) => (camera.panSliderMinXText, camera.panSliderMinX) = (t, s)),
            ("Right bound", -10, 10, camera.AdjustBoundsXMax, (t, s) => (camera.panSliderMaxXText, camera.panSliderMaxX) = (t, s)),
            ("Bottom bound", -15, 0, camera.AdjustBoundsZMin, (t, s) => (camera.panSliderMinYText, camera.panSliderMinY) = (t, s)),
            ("Top bound", 0, 15, camera.AdjustBoundsZMax, (t, s) => (camera.panSliderMaxYText, camera.panSliderMaxY) = (t, s)),
            ("Closest zoom", 4, 12, camera.AdjustZoomBoundsMin, (t, s) => (camera.zoomSliderMinText, camera.zoomSliderMin) = (t, s)),
            ("Farthest zoom", 10, 25, camera.AdjustZoomBoundsMax, (t, s) => (camera.zoomSliderMaxText, camera.zoomSliderMax) = (t, s)),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (label, min, max, set, keep) = rows[i];
            // Rows follow the title without gaps: row 0 starts at 80 and row 7 at 752.
            var row = UiKit.Node("TuningRow" + i, panel, new Vector2(0.5f, 0), new Vector2(920, RowHeight), new Vector2(0, 80 + i * RowHeight), new Vector2(0.5f, 0));
            UiKit.Label(UiKit.Node("Label", row, new Vector2(0, 0.5f), new Vector2(260, 60), Vector2.Zero, new Vector2(0, 0.5f)),
                label, 30, Palette.Cocoa, Palette.BoldFont, HorizontalAlignment.Left);
            var value = UiKit.Label(UiKit.Node("Value", row, new Vector2(1, 0.5f), new Vector2(120, 60), Vector2.Zero, new Vector2(1, 0.5f)),
                "", 30, Palette.Tomato, Palette.TitleFont, HorizontalAlignment.Right);
            // Within the 920 wide row the label takes 0 to 260, the track 280 to 780 and the value
            // 800 to 920.
            var track = UiKit.Node("Track", row, new Vector2(0, 0.5f), new Vector2(500, 24), new Vector2(280, 0), new Vector2(0, 0.5f));
            UiKit.Card(track, Palette.Peach, 12, shadow: false);
            var fill = UiKit.Fill("Fill", track);
            // Raycasts are off on the fill and the handle, so that a drag lands on the track,
            // which carries the slider.
            UiKit.Card(fill, Palette.Tomato, 12, shadow: false).RaycastTarget = false;
            var handle = UiKit.Node("Handle", track, new Vector2(0, 0.5f), new Vector2(52, 52), Vector2.Zero);
            UiKit.Card(handle, Color32.White, 26).RaycastTarget = false;
            var slider = track.GameObject.AddComponent<Slider>();
            slider.FillRect = fill;
            slider.HandleRect = handle;
            slider.MinValue = min;
            slider.MaxValue = max;
            // Added after the range is set, so a value adjusted to fit the new limits is not sent
            // to the camera while the panel is being built.
            slider.OnValueChanged.Add(set);
            // Runs last in the row, so the camera receives a slider that already has its range and
            // handler.
            keep(value, slider);
        }
        camera.tuningPanel = panel.GameObject;
        // Starts hidden; tuningPanel and the debug component below refer to this same object, so
        // either can open it.
        panel.GameObject.SetActive(false);
        // The debug menu's "Camera settings" opens the same panel while the table is up.
        canvas.GameObject.AddComponent(new CamScreenDebugRegister { id = DebugButtonFuncUtility.CameraSettingsId, cameraSettingsMenu = panel.GameObject });
    }
}
