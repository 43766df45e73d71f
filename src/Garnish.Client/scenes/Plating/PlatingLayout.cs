using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Client.Scenes.Plating;

/// <summary>
/// The plating screen's named sizes and spots, in one place: the world's camera and table spots (world units)
/// and the screen's bars and panels (reference pixels of the 1080 x 1920 canvas).
/// </summary>
public static class PlatingLayout
{
    // ---- the world ----

    /// <summary>Where the plating camera stands and how much it sees (half the visible height).</summary>
    public static readonly Vector2 CameraHome = new(-10, 0);
    public const float CameraSize = 10;

    /// <summary>How far the camera may be dragged from home, and how far it zooms in the framing step.</summary>
    public static readonly Vector2 CameraBoundsX = new(-15, -5);
    public static readonly Vector2 CameraBoundsY = new(-5.5f, 5.5f);
    public static readonly Vector2 CameraZoom = new(8, 15);

    /// <summary>World units the camera moves per full screen of drag, and size change per reference pixel of pinch.</summary>
    public const float PanSpeed = 12;
    public const float PinchSpeed = 0.012f;

    /// <summary>Where the slot being worked on sits: above the open picker, in the framing window, in the deconstructed view.</summary>
    public static readonly Vector2 FoodSpot = new(-10, 3.4f);
    public static readonly Vector2 FramingSpot = new(-10, 0.6f);
    public static readonly Vector2 DeconstructSpot = new(-10, -5.5f);
    public const float DeconstructSpacing = 2.6f;

    /// <summary>The table cloth behind the plates, a tiled picture wide enough for every camera spot and zoom.</summary>
    public const string TablePicture = "table_oak";
    public const int TableTilesAcross = 5;
    public const int TableTilesDown = 6;
    public static readonly Color32 TableColour = Color32.FromHex("#C58F57");

    // ---- the screen ----

    public const float Margin = 30;
    public const float TopBarY = 36;
    public static readonly Vector2 TitleSize = new(640, 112);
    public const float RoundButton = 112;
    public const float SideButton = 132;
    public static readonly Vector2 HintSize = new(600, 84);
    public const float HintY = 170;

    public const float StepBarHeight = 220;
    public const float PickerHeight = 700;
    public const float PickerHeaderHeight = 96;
    public static readonly Vector2 TileCell = new(236, 300);
    public const int PickerColumns = 4;

    /// <summary>The framing window: the square the photograph will hold.</summary>
    public const float FramingWindow = 960;

    /// <summary>Reference y of the framing window's centre: where <see cref="FramingSpot"/> shows.</summary>
    public static float FramingCentreY => 960 - FramingSpot.Y * 1920 / (2 * CameraSize);

    /// <summary>The framing window as a rectangle of the canvas: what the photograph holds.</summary>
    public static Garnish.Engine.Platform.RectF FramingRect =>
        new((1080 - FramingWindow) / 2, FramingCentreY - FramingWindow / 2, FramingWindow, FramingWindow);

    /// <summary>The framing controls' row, between the framing window and the step bar.</summary>
    public static float FramingControlsY => FramingCentreY + FramingWindow / 2 + 150;
    public const float ShutterButton = 190;

    /// <summary>While decorating: the sticker bar under the picture, the take-or-frame-again buttons under it.</summary>
    public static float StickerBarY => FramingCentreY + FramingWindow / 2 + 16 + StickerButton / 2;
    public const float StickerButton = 124;
    public static float ConfirmButtonsY => StickerBarY + StickerButton / 2 + 24 + SubmitButton.Y / 2;
    /// <summary>The sticker lesson's hint over the bottom of the picture, and its tip pointing at the bar; right of
    /// the middle, clear of the tutorial's hand on the bar's first sticker.</summary>
    public static readonly Vector2 StickerLessonHint = new(580, 84);
    public const float StickerLessonHintShift = 90;
    public const float StickerLessonTip = 18;
    public const float TrashSize = 120;
    public const float StickerSize = 220;
    public static readonly Vector2 FramingPill = new(300, 110);
    public const float GridLine = 4;

    /// <summary>The submission card, the photograph on it and its buttons.</summary>
    public static readonly Vector2 SubmitCard = new(980, 1640);
    public const float SubmitPhoto = 560;
    public static readonly Vector2 SubmitButton = new(420, 124);
    public static readonly Vector2 RequirementsPanel = new(880, 150);

    public static readonly Vector2 ClockSize = new(190, 190);
    public static readonly Vector2 ClockPosition = new(-Margin, 160);
}
