using System.Collections;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Core;
using Garnish.Client.Plating;
using Garnish.Client.Submission;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;
using Garnish.Engine.World2D;

namespace Garnish.Client.Scenes.Plating;

/// <summary>
/// The plating screen: the challenge's table under a camera the player drags (and zooms when framing), the
/// step bar, the food picker, the basket and the pressure clock; then framing, the photograph and the
/// submission with its success display.
/// </summary>
public static class PlatingScene
{
    public const string Name = nameof(ScenesList.PlatingScene);
    public const string CanvasName = "PlatingCanvas";
    public const string TableName = "PlatingTable";
    public const string CaptureCameraName = "CaptureCamera";
    public const int SortingOrder = 0;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var camera = PlatingCamera();
        CaptureCameraFollowing(camera);
        var table = new GameObject(TableName).AddComponent<PlatingSceneController>();
        table.tableObject = TableBackground.Build();
        table.tableSetup = mover =>
        {
            mover.m_offset = mover.m_foodOffset = PlatingLayout.FoodSpot;
            mover.m_framingOffset = PlatingLayout.FramingSpot;
            mover.m_deconOffset = PlatingLayout.DeconstructSpot;
            mover.m_deconstructDistance = PlatingLayout.DeconstructSpacing;
        };

        var canvas = UiKit.Canvas(CanvasName, SortingOrder);
        // The way out after a submission; the submission screen's exit button calls it.
        var exit = canvas.AddComponent<ExitChallengeController>();
        var steps = canvas.AddComponent<StepSequenceController>();
        steps.camHandler = camera;
        var basket = canvas.AddComponent<BasketController>();
        basket.camHandler = camera;

        // In drawing order: what lies on the table first, the bars over it, popups and notices on top.
        var info = InfoPanel.Build(canvas.Transform);
        var clock = PlatingHud.Build(canvas.Transform, steps, table, basket, info);
        var guide = FramingGuide.Build(canvas.Transform, steps, camera, basket, clock);
        var framing = FramingControls.Build(canvas.Transform, guide, camera);
        TableButtons.Build(canvas.Transform, table);
        FoodPicker.Build(canvas.Transform, steps);
        table.objectsToHide.Add(StepBar.Build(canvas.Transform, steps));
        info.Transform.SetAsLastSibling();
        SubmitPanel.Build(canvas.Transform, steps, framing, basket, exit);
        BasketPanel.Build(canvas.Transform, basket);
        clock.timeUpDisplay = PlatingNotice.Build(canvas.Transform, "TimeUpDisplay", "PLATING_TimeUp", "PLATING_TimeUpBody");
        table.timeUpDisplay = PlatingNotice.Build(canvas.Transform, "ChallengeClosedDisplay", "PLATING_ChallengeClosed", "PLATING_ChallengeClosedBody");
        table.noTableDisplay = PlatingNotice.Build(canvas.Transform, "NoTableDisplay", "PLATING_NoTable", "PLATING_NoTableBody");
        CameraTuningPanel.Build(canvas.Transform, camera);
        return null;
    }

    // Built inactive so that the handler takes the scene's speeds and bounds as its defaults when it wakes.
    private static CameraHandler PlatingCamera()
    {
        var camera = new GameObject(PinObjectsController.CameraName);
        camera.SetActive(false);
        camera.Transform.Position = PlatingLayout.CameraHome;
        var view = camera.AddComponent<Camera2D>();
        view.OrthographicSize = PlatingLayout.CameraSize;
        view.BackgroundColor = PlatingLayout.TableColour;
        var handler = camera.AddComponent<CameraHandler>();
        handler.PanSpeed = PlatingLayout.PanSpeed;
        handler.ZoomSpeedTouch = PlatingLayout.PinchSpeed;
        handler.BoundsX = PlatingLayout.CameraBoundsX;
        handler.BoundsZ = PlatingLayout.CameraBoundsY;
        handler.ZoomBounds = PlatingLayout.CameraZoom;
        camera.SetActive(true);
        return handler;
    }

    // The photograph's camera follows the plating camera; it draws only when a photograph is taken.
    private static void CaptureCameraFollowing(CameraHandler plating)
    {
        var capture = new GameObject(CaptureCameraName);
        var view = capture.AddComponent<Camera2D>();
        view.Enabled = false;
        view.OrthographicSize = PlatingLayout.CameraSize;
        capture.AddComponent<CaptureCamera>().trackedCam = plating.GetComponent<Camera2D>();
    }
}
