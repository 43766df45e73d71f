/*
 * Builds the overlay of the framing step and hands its moving parts to the controllers that drive
 * them. Build derives one square from PlatingLayout, dims the four strips around it, and hangs the
 * corner marks, zoom readout, basket button and clock sticker on the window inside it. The camera,
 * basket, clock and step controllers receive references to these through their fields, so they
 * must exist before the call. The guide is returned inactive and registered for the Frame step;
 * FramingControls.Build later finds the window in it by name.
 */
using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Plating;
using Garnish.Client.Submission;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>
/// The framing step's guide: the square the photograph will hold, outlined by corner marks with the rest of
/// the table dimmed, how to frame it, the zoom, the basket while something is still to buy, and for a
/// pressure test the clock sticker that goes into the picture.
/// </summary>
public static class FramingGuide
{
    public const string Name = "FramingGuide";
    public static readonly Color32 Outside = Color32.FromHex("#2B1B1766");
    /// <summary>
    /// Length and thickness of one arm of a corner mark, in reference pixels. Bar rounds the ends
    /// with half the thickness, 7.
    /// </summary>
    public const float CornerLength = 120;
    public const float CornerThickness = 14;

    public static GameObject Build(Transform canvas, StepSequenceController steps, CameraHandler camera, BasketController basket, ClockController clock)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var guide = UiKit.Fill(Name, canvas);
        var size = PlatingLayout.FramingWindow;
        // FramingCentreY is 960 - 0.6 * 1920 / 20 = 902.4, so the window starts at 422.4, and side
        // comes to 60.
        var top = PlatingLayout.FramingCentreY - size / 2;
        var side = (1080 - size) / 2;
        // The top and bottom strips take the full width, 422.4 and 537.6 high, while the side
        // strips are only as high as the window. The strips therefore never overlap, which would
        // show as darker patches, since their colour is see-through.
        Dim(guide, "OutsideTop", Vector2.Zero, new Vector2(1080, top));
        Dim(guide, "OutsideBottom", new Vector2(0, top + size), new Vector2(1080, 1920 - top - size));
        Dim(guide, "OutsideLeft", new Vector2(0, top), new Vector2(side, size));
        Dim(guide, "OutsideRight", new Vector2(1080 - side, top), new Vector2(side, size));
        // A zero pivot makes the position the top left corner, in line with the strips.
        var window = UiKit.Node("FramingWindow", guide, Vector2.Zero, new Vector2(size, size), new Vector2(side, top), Vector2.Zero);
        foreach (var (corner, anchor) in new[] { ("TopLeft", new Vector2(0, 0)), ("TopRight", new Vector2(1, 0)), ("BottomLeft", new Vector2(0, 1)), ("BottomRight", new Vector2(1, 1)) })
        {
            // Two bars share each corner and form an L, for example 120 by 14 and 14 by 120.
            Bar(window, corner + "Across", anchor, new Vector2(CornerLength, CornerThickness));
            Bar(window, corner + "Down", anchor, new Vector2(CornerThickness, CornerLength));
        }

        // The centre is 64 above the window, so the 84 pixel card ends 22 pixels short of it.
        var hint = UiKit.Node("FramingHint", guide, Vector2.Zero, new Vector2(880, 84), new Vector2(540, top - 64));
        UiKit.Card(hint, Palette.Paper, 42).RaycastTarget = false;
        var hintText = UiKit.Label(UiKit.Fill("FramingHintText", hint, 14), PlatingText.Term("PLATING_Hint_Frame"), 34, Palette.Cocoa, Palette.BoldFont);
        hintText.BestFit = true;
        hintText.MaxSize = 34;
        hintText.MinSize = 20;
        var zoom = UiKit.Node("ZoomPill", window, new Vector2(0, 1), new Vector2(150, 64), new Vector2(24, -24), new Vector2(0, 1));
        UiKit.Card(zoom, Palette.Cocoa, 32).RaycastTarget = false;
        // The camera handler keeps this label so that it can update it; 100% is only the starting
        // text.
        camera.zoomText = UiKit.Label(UiKit.Fill("ZoomText", zoom, 4), "100%", 36, Palette.Cream, Palette.TitleFont);

        // The offset of 66 + 20 from the bottom right corner leaves 20 pixels between the button
        // and the window's edges.
        var basketButton = UiKit.IconButton(window, "FramingBasketButton", assets.GetSprite("icon_basket"), new Vector2(1, 1), PlatingLayout.SideButton,
            new Vector2(-PlatingLayout.SideButton / 2 - 20, -PlatingLayout.SideButton / 2 - 20), Palette.Butter, basket.OpenShop);
        basket.secondCounter = PlatingHud.CountBadge((RectTransform)basketButton.Transform, "FramingBasketCount");
        // This is the second pair of button and counter the basket controller holds;
        // PlatingHud.Build fills the first.
        basket.secondBasketBtn = basketButton.GameObject;
        basketButton.GameObject.SetActive(false);

        // The name StickerClock is one FramingControls.Build leaves out of its hiding list, which
        // keeps the clock in the photograph.
        steps.stickerClock = StickerClock(window, clock);
        guide.GameObject.SetActive(false);
        steps.uiElements.Add(new UiInStepSequence { plateSequence = PlatingSequence.Frame, itemsToShow = [guide.GameObject] });
        return guide.GameObject;
    }

    // The time used so far, on a small clock in the picture's corner.
    private static GameObject StickerClock(RectTransform window, ClockController clock)
    {
        // The sticker is 210 high: the 150 pixel face hangs from its top and the 56 pixel time
        // pill stands on its bottom, leaving 4 between them.
        var sticker = UiKit.Node("StickerClock", window, new Vector2(1, 0), new Vector2(150, 210), new Vector2(-24, 24), new Vector2(1, 0));
        var face = UiKit.Node("StickerFace", sticker, new Vector2(0.5f, 0), new Vector2(150, 150), Vector2.Zero, new Vector2(0.5f, 0));
        var (minute, seconds, shade) = PressureClockDisplay.Face(face, 150);
        // The clock controller gets the hands, shade and text of this second face here, so the
        // controller must have been built already, as PlatingHud.Build does.
        clock.stickerMinute = minute;
        clock.stickerSeconds = seconds;
        clock.stickerShade = shade;
        var pill = UiKit.Node("StickerTime", sticker, new Vector2(0.5f, 1), new Vector2(150, 56), Vector2.Zero, new Vector2(0.5f, 1));
        UiKit.Card(pill, Palette.Cocoa, 28, shadow: false).RaycastTarget = false;
        clock.stickerTimerText = UiKit.Label(UiKit.Fill("StickerTimeText", pill, 2), "", 36, Palette.Cream, Palette.TitleFont);
        clock.stickerDisplay = sticker.GameObject;
        sticker.GameObject.SetActive(false);
        return sticker.GameObject;
    }

    private static void Dim(RectTransform guide, string name, Vector2 position, Vector2 size)
    {
        // Anchor and pivot are both zero, so callers give the strip's top left corner in canvas
        // pixels.
        var image = UiKit.Node(name, guide, Vector2.Zero, size, position, Vector2.Zero).GameObject.AddComponent<Image>();
        image.Color = Outside;
        image.RaycastTarget = false;
    }

    private static void Bar(RectTransform window, string name, Vector2 anchor, Vector2 size)
    {
        // The corner serves as both anchor and pivot, so the bar grows inwards: at BottomRight (1,
        // 1) it extends left and up and never leaves the window.
        var bar = UiKit.Node(name, window, anchor, size, Vector2.Zero, anchor);
        UiKit.Card(bar, Palette.Paper, CornerThickness / 2, shadow: false).RaycastTarget = false;
    }
}
