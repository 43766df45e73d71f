using System.Globalization;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Plating;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;
using Garnish.Engine.World2D;

namespace Garnish.Client.Submission;

/// <summary>
/// The plating camera: one finger drags it around the table within bounds, two fingers (the wheel, or a
/// Ctrl/Alt-drag) zoom it in the framing step. It holds still while locked, while the picker or the basket is
/// open and while the table is deconstructed; the table mover sends it home.
/// </summary>
public sealed class CameraHandler : Component
{
    /// <summary>World units moved per full screen of drag.</summary>
    public float PanSpeed = 20;

    /// <summary>Orthographic size change per reference pixel of pinch.</summary>
    public float ZoomSpeedTouch = 1;

    /// <summary>Kept for the tuning panel.</summary>
    public float ZoomSpeedMouse = 2;

    /// <summary>Allowed camera x, minimum and maximum.</summary>
    public Vector2 BoundsX = new(-15, -5);

    /// <summary>Allowed camera y, minimum and maximum.</summary>
    public Vector2 BoundsZ = new(-5.5f, 5.5f);

    /// <summary>Margin taken off both ends of the y range.</summary>
    public float offsetBoundsZ;

    /// <summary>Allowed orthographic size.</summary>
    public Vector2 ZoomBounds = new(8.5f, 16.5f);

    public Camera2D? cam;
    public Vector2 lastPanPosition;
    public int panFingerId;
    public bool isLocked;
    public bool wasZoomingLastFrame;
    public Vector2[] lastZoomPositions = new Vector2[2];
    public float defaultOrthoSize;
    public Vector2 m_defaultPos;
    public Text? zoomText;

    public Text? zoomSliderText, zoomSliderMinText, zoomSliderMaxText, panSliderText, panSliderMinXText, panSliderMaxXText, panSliderMinYText, panSliderMaxYText;
    public Slider? zoomSlider, zoomSliderMin, zoomSliderMax, panSlider, panSliderMinX, panSliderMaxX, panSliderMinY, panSliderMaxY;

    /// <summary>The values the tuning sliders start from, taken when the camera is created.</summary>
    public float[] defaultValues = new float[9];

    /// <summary>Touches may move the camera.</summary>
    public bool allowDrag = true;

    /// <summary>The tuning panel, which the debug switch (F9) shows and hides.</summary>
    public GameObject? tuningPanel;

    private bool m_pickerOpen;
    private bool m_panning;
    private bool m_subscribed;
    private Plating.Plating? m_plating;

    public Vector2 defaultPos { get => m_defaultPos; set => m_defaultPos = value; }

    protected override void Awake()
    {
        cam = GetComponent<Camera2D>();
        if (cam is null)
            return;
        m_defaultPos = Transform.Position;
        defaultOrthoSize = cam.OrthographicSize;
        defaultValues = [ZoomSpeedMouse, ZoomSpeedTouch, PanSpeed, BoundsX.X, BoundsX.Y, BoundsZ.X, BoundsZ.Y, defaultOrthoSize * 0.8f, defaultOrthoSize * 1.5f];
    }

    protected override void Start()
    {
        SetSlider(zoomSlider, zoomSliderText, defaultValues[1]);
        SetSlider(panSlider, panSliderText, defaultValues[2]);
        SetSlider(panSliderMinX, panSliderMinXText, defaultValues[3]);
        SetSlider(panSliderMaxX, panSliderMaxXText, defaultValues[4]);
        SetSlider(panSliderMinY, panSliderMinYText, defaultValues[5]);
        SetSlider(panSliderMaxY, panSliderMaxYText, defaultValues[6]);
        SetSlider(zoomSliderMin, zoomSliderMinText, defaultValues[7]);
        SetSlider(zoomSliderMax, zoomSliderMaxText, defaultValues[8]);
    }

    private static void SetSlider(Slider? slider, Text? text, float value)
    {
        slider?.SetValueWithoutNotify(value);
        ShowTuned(value, text);
    }

    protected override void OnEnable()
    {
        if (!UpdateMono.IsBeingDestroyed() && UpdateMono.Manager is { } updates)
        {
            updates.OnUpdate += OnUpdate;
            m_subscribed = true;
        }
        if (!Plating.Plating.IsBeingDestroyed() && Plating.Plating.Manager is { } plating)
        {
            m_plating = plating;
            plating.OnUpdatePlating += OnUpdatePlating;
        }
    }

    protected override void OnDisable()
    {
        if (m_subscribed && !UpdateMono.IsBeingDestroyed() && UpdateMono.Manager is { } updates)
            updates.OnUpdate -= OnUpdate;
        m_subscribed = false;
        if (m_plating is not null && !Plating.Plating.IsBeingDestroyed())
            m_plating.OnUpdatePlating -= OnUpdatePlating;
        m_plating = null;
    }

    // The picker's list scrolls under the finger; the table keeps still meanwhile.
    private void OnUpdatePlating(PlatingState state) => m_pickerOpen = state == PlatingState.FoodListOpen;

    /// <summary>One frame of touch handling, while nothing holds the camera still.</summary>
    public void OnUpdate()
    {
        if (World.Input is not InputSystem input)
            return;
        if (input.WasKeyPressed(Key.F9) && tuningPanel is not null)
            ToggleFrame(tuningPanel);
        if (isLocked || m_pickerOpen || !allowDrag || m_plating is not { ShouldDeconstruct: true })
        {
            m_panning = false;
            wasZoomingLastFrame = false;
            return;
        }
        HandleTouches(input);
    }

    private void HandleTouches(InputSystem input)
    {
        if (input.TouchCount == 2)
        {
            m_panning = false;
            var p0 = input.GetTouch(0).Position;
            var p1 = input.GetTouch(1).Position;
            if (wasZoomingLastFrame)
            {
                var scale = World.Screen.Scale > 0 ? World.Screen.Scale : 1;
                var offset = (Vector2.Distance(p0, p1) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1])) / scale;
                ZoomCamera(offset, ZoomSpeedTouch);
            }
            lastZoomPositions[0] = p0;
            lastZoomPositions[1] = p1;
            wasZoomingLastFrame = true;
            return;
        }
        wasZoomingLastFrame = false;
        if (input.TouchCount != 1)
        {
            m_panning = false;
            return;
        }
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            // A drag that starts on a button or a panel is theirs, not the table's.
            m_panning = !StartsOnScreenControl(input, touch.Position);
            lastPanPosition = touch.Position;
            panFingerId = touch.FingerId;
        }
        else if (touch.Phase == TouchPhase.Moved && m_panning && touch.FingerId == panFingerId)
            PanCamera(touch.Position);
    }

    private static bool StartsOnScreenControl(InputSystem input, Vector2 pixels)
    {
        var hits = input.RaycastAll(pixels);
        return hits.Count > 0 && hits[0].RaycasterOrder > WorldRaycaster.RaycastOrder;
    }

    /// <summary>Moves the camera so that the table follows the finger to <paramref name="newPanPosition"/> (back-buffer pixels).</summary>
    public void PanCamera(Vector2 newPanPosition)
    {
        if (cam is null || m_plating?.CurrentSequence == PlatingSequence.Submit
            || (PlatingLesson.IsRunning && World.Scenes.IsSceneLoaded(nameof(ScenesList.TutorialPopupText))))
            return;
        var delta = lastPanPosition - newPanPosition;
        var width = cam.PixelWidth > 0 ? cam.PixelWidth : 1;
        var height = cam.PixelHeight > 0 ? cam.PixelHeight : 1;
        // Pixels grow downwards and the world upwards: a finger moving down moves the camera up.
        var move = new Vector2(delta.X / width, -delta.Y / height) * PanSpeed;
        var position = Transform.Position + move;
        Transform.Position = new Vector2(
            Math.Clamp(position.X, BoundsX.X, BoundsX.Y),
            Math.Clamp(position.Y, BoundsZ.X + offsetBoundsZ, BoundsZ.Y - offsetBoundsZ));
        lastPanPosition = newPanPosition;
    }

    /// <summary>Zooms in the framing step only: spreading (a positive offset) shrinks the view and enlarges the plate.</summary>
    public void ZoomCamera(float offset, float speed)
    {
        if (offset == 0 || cam is null || m_plating?.CurrentSequence != PlatingSequence.Frame)
            return;
        cam.OrthographicSize = Math.Clamp(cam.OrthographicSize - offset * speed, ZoomBounds.X, ZoomBounds.Y);
        ShowZoom();
    }

    /// <summary>The zoom as the player reads it: 100% at the default size, more when closer.</summary>
    public static string ZoomPercent(float size, float defaultSize) =>
        MathF.Round(MathF.Abs(size / defaultSize - 2) * 100, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    private void ShowZoom()
    {
        if (zoomText is not null && cam is not null && defaultOrthoSize > 0)
            zoomText.Value = ZoomPercent(cam.OrthographicSize, defaultOrthoSize);
    }

    public void ResetCameraPos() => Transform.Position = m_defaultPos;

    public void ResetCameraZoom()
    {
        if (cam is not null)
            cam.OrthographicSize = defaultOrthoSize;
        if (zoomText is not null)
            zoomText.Value = "100%";
    }

    public void SetCamLock(bool willLock) => isLocked = willLock;

    public void UpdateAllowDrag(bool allow) => allowDrag = allow;

    public void ToggleFrame(GameObject targetFrame) => targetFrame.SetActive(!targetFrame.ActiveSelf);

    // ---- tuning ----

    public void ChangeZoomSpeed(float val) => ZoomSpeedTouch = Tuned(val, zoomSliderText);
    public void ChangePanSpeed(float val) => PanSpeed = Tuned(val, panSliderText);
    public void AdjustBoundsXMin(float val) => BoundsX.X = Tuned(val, panSliderMinXText);
    public void AdjustBoundsXMax(float val) => BoundsX.Y = Tuned(val, panSliderMaxXText);
    public void AdjustBoundsZMin(float val) => BoundsZ.X = Tuned(val, panSliderMinYText);
    public void AdjustBoundsZMax(float val) => BoundsZ.Y = Tuned(val, panSliderMaxYText);
    public void AdjustZoomBoundsMin(float val) => ZoomBounds.X = Tuned(val, zoomSliderMinText);
    public void AdjustZoomBoundsMax(float val) => ZoomBounds.Y = Tuned(val, zoomSliderMaxText);

    /// <summary>A slider's value rounded to two decimals (halves to even) and shown in its text.</summary>
    private static float Tuned(float val, Text? text) => ShowTuned((float)Math.Round(val, 2, MidpointRounding.ToEven), text);

    private static float ShowTuned(float value, Text? text)
    {
        if (text is not null)
            text.Value = value.ToString("0.###", CultureInfo.InvariantCulture);
        return value;
    }
}
