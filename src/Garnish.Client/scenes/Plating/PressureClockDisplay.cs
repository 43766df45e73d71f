/*
 * Builds the pressure clock as a tree of UI nodes and hands its moving parts to a ClockController;
 * nothing here reads the time or turns a hand. Build makes the controller and the panel, has Face
 * draw the dial, then sets two markers between which the pill can change place. Face gets its
 * hands from Hand and returns what has to be turned or switched, so it can also draw a dial
 * without a controller. Build returns with the root inactive, so the clock stays unseen until that
 * root is activated.
 */
using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>
/// The pressure clock over the plating table: a face with its minute and second hands at the top right and
/// the time left on a pill under it; with the picker open it shrinks and the pill moves beside it.
/// </summary>
public static class PressureClockDisplay
{
    /// <summary>
    /// Used both for the panel's scale and for the pill's second home, so the pill keeps its
    /// distance from the smaller face.
    /// </summary>
    public const float ShrunkScale = 0.7f;

    public static ClockController Build(Transform canvas)
    {
        var root = UiKit.Fill("PressureClock", canvas);
        // Switched off before the controller is added, so that it does not wake while the fields
        // below are still unset.
        root.GameObject.SetActive(false);
        var clock = root.GameObject.AddComponent<ClockController>();
        var shown = UiKit.Fill("ClockObject", root);
        clock.clockObject = shown.GameObject;

        // Y grows downwards, so subtracting 20 lifts the shrunk panel by 20 units.
        clock.newPanelPosition = PlatingLayout.ClockPosition - new Vector2(0, 20);
        clock.newPanelScale = new Vector3(ShrunkScale, ShrunkScale, 1);
        var panel = UiKit.Node("TimerPanel", shown, new Vector2(1, 0), PlatingLayout.ClockSize, PlatingLayout.ClockPosition, new Vector2(1, 0));
        clock.timerPanel = panel;
        var (minute, seconds, shade) = Face(panel, PlatingLayout.ClockSize.X);
        clock.minuteHand = minute;
        clock.secondsHand = seconds;
        clock.radialShade = shade;

        // The pill's two homes: under the face, and beside the shrunk face.
        var home = UiKit.Node("ClockTextHome", shown, new Vector2(1, 0), Vector2.Zero,
            PlatingLayout.ClockPosition + new Vector2(-PlatingLayout.ClockSize.X / 2, PlatingLayout.ClockSize.Y + 44));
        // Both homes are points without size, 44 below the lower edge of their face. The pill is
        // 76 high, so the gap is 44 - 38 = 6; here the face is first reduced to 0.7 of its size.
        var beside = UiKit.Node("ClockTextOpen", shown, new Vector2(1, 0), Vector2.Zero,
            clock.newPanelPosition + new Vector2(-PlatingLayout.ClockSize.X * ShrunkScale / 2, PlatingLayout.ClockSize.Y * ShrunkScale + 44));
        clock.initTransform = home;
        clock.newTransform = beside;
        var pill = UiKit.Node("TimerDisplay", home, new Vector2(0.5f, 0.5f), new Vector2(200, 76), Vector2.Zero);
        UiKit.Card(pill, Palette.Cocoa, 38).RaycastTarget = false;
        clock.timerText = UiKit.Label(UiKit.Fill("TimerLabel", pill, 4), "", 48, Palette.Cream, Palette.TitleFont);
        clock.timerDisplay = pill.GameObject;
        return clock;
    }

    /// <summary>A round clock face of <paramref name="size"/> with ticks, the two hands and the shade that blinks in the last minute.</summary>
    public static (Transform Minute, Transform Seconds, GameObject Shade) Face(RectTransform parent, float size)
    {
        // The size must be the parent's side length: rim and face fill the parent, but radii,
        // ticks and hands are computed from the size alone. An inset of 0.07 per side leaves a
        // face 0.86 wide, which a radius of 0.43 makes round.
        UiKit.Card(UiKit.Fill("Rim", parent), Palette.Tomato, size / 2);
        var face = UiKit.Fill("Face", parent, size * 0.07f);
        var faceImage = face.GameObject.AddComponent<Image>();
        faceImage.Color = Palette.Paper;
        faceImage.CornerRadius = size * 0.43f;
        faceImage.RaycastTarget = false;
        // Added before the ticks and hands so that it is drawn beneath them.
        var shade = UiKit.Fill("RadialShade", face);
        var shadeImage = shade.GameObject.AddComponent<Image>();
        shadeImage.Color = Color32.FromHex("#E8553D66");
        shadeImage.CornerRadius = size * 0.43f;
        shadeImage.RaycastTarget = false;
        shade.GameObject.SetActive(false);
        for (var i = 0; i < 12; i++)
        {
            // Steps of 30 degrees clockwise from the top: i = 0 gives (0, -1), straight up, and i
            // = 3 gives (1, 0), to the right.
            var angle = i * MathF.PI / 6;
            var dot = i % 3 == 0 ? size * 0.06f : size * 0.035f;
            var tick = UiKit.Node("Tick" + i, face, new Vector2(0.5f, 0.5f), new Vector2(dot, dot), new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * size * 0.33f);
            UiKit.Card(tick, i % 3 == 0 ? Palette.Tomato : Palette.Peach, dot / 2, shadow: false).RaycastTarget = false;
        }
        // The minute hand ends at 0.30, the inner edge of the large ticks (0.33 - 0.03), and the
        // second hand at 0.36, their outer edge.
        var minute = Hand(face, "MinuteHand", new Vector2(size * 0.06f, size * 0.3f), Palette.Cocoa);
        var seconds = Hand(face, "SecondsHand", new Vector2(size * 0.025f, size * 0.36f), Palette.Tomato);
        var hub = UiKit.Node("Hub", face, new Vector2(0.5f, 0.5f), new Vector2(size * 0.1f, size * 0.1f), Vector2.Zero);
        UiKit.Card(hub, Palette.Tomato, size * 0.05f, shadow: false).RaycastTarget = false;
        return (minute, seconds, shade.GameObject);
    }

    /// <summary>
    /// Returns a sizeless pivot at the face's centre, not the bar. The bar hangs on it by its
    /// bottom edge, so turning the pivot swings the hand about the centre, and no rotation points
    /// to twelve.
    /// </summary>
    private static Transform Hand(RectTransform face, string name, Vector2 size, Color32 colour)
    {
        var pivot = UiKit.Node(name, face, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var bar = UiKit.Node(name + "Bar", pivot, new Vector2(0.5f, 0.5f), size, Vector2.Zero, new Vector2(0.5f, 1));
        UiKit.Card(bar, colour, size.X / 2, shadow: false).RaycastTarget = false;
        return pivot;
    }
}
