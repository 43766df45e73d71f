/*
 * Builds the controls used to frame and decorate the photograph, and wires them to a
 * FramingController and a StickerController, both added to the canvas. Build lays the composition
 * grids inside the window that FramingGuide.Build makes, so that guide has to exist first. It then
 * makes one group for photo mode and one for decorating, and leaves both inactive. The sticker
 * templates are handed over as methods, so that stickers can be made after Build has returned.
 * What must stay out of the photograph is gathered last, once the window has its children.
 */
using System.Numerics;
using Garnish.Client.Plating;
using Garnish.Client.Submission;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>
/// Under the framing window: in photo mode the grid toggle and the shutter; once the shutter is pressed, the
/// choice to take the photograph as framed or to frame again. The composition grids lie over the window.
/// </summary>
public static class FramingControls
{
    public static readonly Color32 GridColour = Color32.FromHex("#FFFDF8AA");

    /// <summary>The grids the toggle steps through, the first being none.</summary>
    private static readonly (string Name, string Term)[] Grids =
    {
        ("GridNone", "PLATING_Grid_None"),
        ("GridThirds", "PLATING_Grid_Thirds"),
        ("GridCentre", "PLATING_Grid_Centre"),
    };

    /// <summary>
    /// Needs a current World that offers an AssetLibrary, and the guide returned by
    /// FramingGuide.Build. The returned controller has its grids, captions, groups and callback
    /// filled in, but neither group shows until one is made active.
    /// </summary>
    public static FramingController Build(Transform canvas, GameObject guide, CameraHandler camera)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var framing = canvas.GameObject.AddComponent<FramingController>();
        framing.handler = camera;
        // The name must match the one FramingGuide.Build gives its window, since the lookup goes
        // by name alone.
        var window = (RectTransform)guide.Transform.Find("FramingWindow")!;
        var editor = canvas.GameObject.AddComponent<StickerController>();
        // In canvas pixels this is x (1080 - 960) / 2 = 60, y 902.4 - 480 = 422.4, and 960 on each
        // side. FramingGuide places its window from the same constants, so the two agree.
        editor.guide = PlatingLayout.FramingRect;
        framing.stickerController = editor;

        var gridLayer = UiKit.Fill("Grids", window);
        for (var i = 0; i < Grids.Length; i++)
        {
            // Each entry gets a layer of its own, even GridNone, whose layer stays empty. That
            // keeps the indices of the layers equal to those of the Grids table.
            var grid = UiKit.Fill(Grids[i].Name, gridLayer);
            if (Grids[i].Name == "GridThirds")
                foreach (var f in new[] { 1 / 3f, 2 / 3f })
                {
                    // The fraction is used as an anchor, so the lines are centred at 320 and 640
                    // of the window's 960 pixels, whichever way they run.
                    Line(grid, "Across", new Vector2(0.5f, f), new Vector2(PlatingLayout.FramingWindow, PlatingLayout.GridLine));
                    Line(grid, "Down", new Vector2(f, 0.5f), new Vector2(PlatingLayout.GridLine, PlatingLayout.FramingWindow));
                }
            else if (Grids[i].Name == "GridCentre")
            {
                Line(grid, "Across", new Vector2(0.5f, 0.5f), new Vector2(PlatingLayout.FramingWindow, PlatingLayout.GridLine));
                Line(grid, "Down", new Vector2(0.5f, 0.5f), new Vector2(PlatingLayout.GridLine, PlatingLayout.FramingWindow));
                // A corner radius of 180 is half the node's 360 pixels, which turns the card into
                // a circle.
                var ring = UiKit.Node("Ring", grid, new Vector2(0.5f, 0.5f), new Vector2(360, 360), Vector2.Zero);
                var face = UiKit.Card(ring, Color32.FromHex("#FFFDF833"), 180, shadow: false);
                face.RaycastTarget = false;
            }
            // Index 0, no grid, is the starting state. The captions below start at the same index,
            // so the button agrees with the window from the outset.
            grid.GameObject.SetActive(i == 0);
            framing.grids.Add(grid.GameObject);
        }

        var photo = UiKit.Node("PhotoGroup", canvas, new Vector2(0.5f, 0), new Vector2(1080, PlatingLayout.ShutterButton), new Vector2(0, PlatingLayout.FramingControlsY));
        // The x offset is 30 + 300 / 2 + 30 = 210, so the button runs from 60 to 360 and its left
        // edge lines up with the window's.
        var gridButton = UiKit.Button(photo, "GridButton", "", new Vector2(0, 0.5f), PlatingLayout.FramingPill, new Vector2(PlatingLayout.Margin + PlatingLayout.FramingPill.X / 2 + 30, 0),
            Palette.Paper, framing.ToggleGrid);
        // The toggle names the grid shown: one caption per grid, parallel to the grids.
        var caption = UiKit.LabelOf(gridButton)!;
        // The button's own label was made with no text and is hidden, because the captions added
        // below take its place.
        caption.GameObject.SetActive(false);
        for (var i = 0; i < Grids.Length; i++)
        {
            var icon = UiKit.Label(UiKit.Fill("GridCaption" + i, (RectTransform)gridButton.Transform, 10), PlatingText.Term(Grids[i].Term), 40, Palette.Cocoa, Palette.TitleFont);
            icon.GameObject.SetActive(i == 0);
            // The order of adding matters: entry i here must name entry i of framing.grids.
            framing.gridIcons.Add(icon.GameObject);
        }
        UiKit.IconButton(photo, "ShutterButton", assets.GetSprite("icon_step_frame"), new Vector2(0.5f, 0.5f), PlatingLayout.ShutterButton, Vector2.Zero,
            Palette.Tomato, framing.TakeScreenshot);

        // Decorating: the sticker bar under the picture, the trash in its corner, then take it or frame again.
        var confirm = UiKit.Fill("ConfirmGroup", canvas);
        // The row's centre lies at 1460.4 + 62 + 24 + 62 = 1608.4, which leaves 24 pixels between
        // the sticker bar and the buttons.
        var buttons = UiKit.Node("ConfirmButtons", confirm, new Vector2(0.5f, 0), new Vector2(1080, PlatingLayout.SubmitButton.Y), new Vector2(0, PlatingLayout.ConfirmButtonsY));
        // Each button is 420 wide and centred 230 from the middle, so its inner edge is 20 from
        // the middle and the gap between the two is 40.
        var retake = UiKit.Button(buttons, "RetakeButton", PlatingText.Term("PLATING_Retake"), new Vector2(0.5f, 0.5f), PlatingLayout.SubmitButton, new Vector2(-230, 0),
            Palette.Apricot, () => framing.PhotoMode(true));
        var usePhoto = UiKit.Button(buttons, "UsePhotoButton", PlatingText.Term("PLATING_UsePhoto"), new Vector2(0.5f, 0.5f), PlatingLayout.SubmitButton, new Vector2(230, 0),
            Palette.Basil, framing.PrepareForSubmission);
        var bar = UiKit.Node("StickerBar", confirm, new Vector2(0.5f, 0), new Vector2(1080 - 2 * PlatingLayout.Margin, PlatingLayout.StickerButton), new Vector2(0, PlatingLayout.StickerBarY));
        var row = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 18;
        row.ChildAlignment = ChildAlignment.MiddleCentre;
        // The layout only places the buttons and does not size or stretch them, so each keeps the
        // 124 pixel square given by StickerButtonTemplate, which its round card depends on.
        row.ControlChildWidth = false;
        row.ControlChildHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        editor.stickerBar = bar;
        // These are methods, not finished objects: each call builds a new button or sticker under
        // the parent it is given.
        editor.stickerBtnTemplate = StickerButtonTemplate;
        editor.stickerObjTemplate = StickerTemplate;
        // The stickers' space sits inside the window and is exempted by this name from the hiding
        // loop at the end of Build. Rename it there too, or the stickers would be hidden along
        // with the controls.
        var space = UiKit.Fill("PictureSpace", window);
        editor.pictureSpace = space;
        var rect = PlatingLayout.FramingRect;
        // The trash hangs on the full-canvas confirm group, so its spot is worked out from the
        // framing rectangle: the centre is at 60 + 60 + 24 = 144 across and 422.4 + 84 = 506.4
        // down, 24 pixels inside the window's top left corner.
        var trash = UiKit.Node("Trash", confirm, Vector2.Zero, new Vector2(PlatingLayout.TrashSize, PlatingLayout.TrashSize),
            new Vector2(rect.X + PlatingLayout.TrashSize / 2 + 24, rect.Y + PlatingLayout.TrashSize / 2 + 24));
        UiKit.Card(trash, Palette.Tomato, PlatingLayout.TrashSize / 2).RaycastTarget = false;
        UiKit.Picture(UiKit.Fill("TrashIcon", trash, 26), assets.GetSprite("icon_delete"));
        editor.trashIcon = trash;

        framing.photoGroup = photo.GameObject;
        framing.confirmGroup = confirm.GameObject;
        photo.GameObject.SetActive(false);
        confirm.GameObject.SetActive(false);
        // Added once the group is inactive, so that it first holds anything back when decorating begins.
        var blocker = confirm.GameObject.AddComponent<StickerTutorialBlocker>();
        blocker.submitBtn = usePhoto;
        blocker.cancelBtn = retake;
        // The covers are children of the buttons, so both buttons must be built before this point.
        blocker.submit = LessonCover(usePhoto);
        blocker.cancel = LessonCover(retake);
        blocker.arrowGroup = StickerLessonHint(confirm);
        framing.onPhotoReady = () => ButtonFuncUtility.TryUpdatePlateSequence(PlatingSequence.Submit);

        // The photograph holds the plate (and a pressure test's clock sticker), not the controls over it.
        foreach (var child in window.Children.ToList())
            if (child.GameObject.Name is not ("StickerClock" or "PictureSpace"))
                editor.thingsToHide.Add(child.GameObject);
        // The group hangs on the canvas, not the window, so the loop above does not reach it.
        // Adding it here takes the trash, the sticker bar and both buttons out of the picture
        // together.
        editor.thingsToHide.Add(confirm.GameObject);
        return framing;
    }

    // A veil over a button the sticker lesson holds back; hidden until the lesson shows it.
    private static GameObject LessonCover(Button button)
    {
        // The card does not catch presses, so the veil changes only how the button looks.
        var cover = UiKit.Fill("LessonCover", (RectTransform)button.Transform);
        UiKit.Card(cover, LessonVeil, PlatingLayout.SubmitButton.Y / 2, shadow: false).RaycastTarget = false;
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    // Over the bottom of the picture, pointing down at the sticker bar.
    private static GameObject StickerLessonHint(RectTransform confirm)
    {
        var size = PlatingLayout.StickerLessonHint;
        // The centre's height is 1460.4 - 62 - 42 - 18 = 1338.4. The card's lower edge is then at
        // 1380.4, 18 pixels above the top of the sticker bar, and the tip fills that gap.
        var hint = UiKit.Node("StickerLessonHint", confirm, new Vector2(0.5f, 0), size,
            new Vector2(PlatingLayout.StickerLessonHintShift, PlatingLayout.StickerBarY - PlatingLayout.StickerButton / 2 - size.Y / 2 - PlatingLayout.StickerLessonTip));
        var tip = UiKit.Node("Tip", hint, new Vector2(0.5f, 1), new Vector2(PlatingLayout.StickerLessonTip * 2, PlatingLayout.StickerLessonTip * 2), Vector2.Zero);
        // A square turned by 45 degrees and centred on the hint's lower edge shows its lower
        // corner as an arrowhead. The hint's card is added after it and covers the upper half.
        tip.LocalRotation = 45;
        UiKit.Card(tip, Palette.Butter, 6, shadow: false).RaycastTarget = false;
        UiKit.Card(hint, Palette.Butter, size.Y / 2).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("StickerLessonText", hint, 12), PlatingText.Term("PLATING_StickerLessonHint"), 36, Palette.Cocoa, Palette.BoldFont);
        hint.GameObject.SetActive(false);
        return hint.GameObject;
    }

    private static readonly Color32 LessonVeil = Color32.FromHex("#FFFDF8B0");

    /// <summary>A button of the sticker bar: its picture, the pantry count and basket marks of an effect, the lock of a reward sticker.</summary>
    public static StickerButton StickerButtonTemplate(Transform parent)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var size = PlatingLayout.StickerButton;
        var rect = UiKit.Node("StickerButton", parent, new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        var face = UiKit.Card(rect, Palette.Paper, size / 2);
        var button = rect.GameObject.AddComponent<StickerButton>();
        button.stickerImage = UiKit.Picture(UiKit.Fill("StickerPicture", rect, 16), assets.GetSprite("icon_step_frame"));
        button.stickerImage.PreserveAspect = true;
        var press = rect.GameObject.AddComponent<Button>();
        // The press is shown on the round face, which is also the graphic that catches it; the
        // basket mark and the lock veil let presses through.
        press.TargetGraphic = face;
        press.OnClick.Add(button.SpawnSticker);
        button.counterText = PlatingHud.CountBadge(rect, "StickerCount");
        // CountBadge returns the number's label, whose parent is the badge itself. Switching the
        // parent hides the card and the number together.
        button.counterContainer = button.counterText.Transform.Parent!.GameObject;
        var basket = UiKit.Node("StickerBasket", rect, new Vector2(1, 0), new Vector2(58, 58), new Vector2(-6, 6));
        UiKit.Card(basket, Palette.Butter, 29, shadow: false).RaycastTarget = false;
        UiKit.Picture(UiKit.Fill("StickerBasketIcon", basket, 10), assets.GetSprite("icon_basket"));
        button.basketContainer = basket.GameObject;
        // The lock fields belong to StickerDisplay, so AddLock can serve other sticker displays as
        // well as this button.
        AddLock(button, rect, size);
        return button;
    }

    /// <summary>The lock over a reward sticker not yet earned: dimmed, with the level or the claim it waits for.</summary>
    public static void AddLock(StickerDisplay display, RectTransform rect, float size)
    {
        // The names are built from the owner's name, so a StickerButton gets StickerButtonLock and
        // StickerButtonLockText. Half of size is used as the corner radius, so size should be the
        // side of the square rect for the veil to be round.
        var locked = UiKit.Fill(rect.GameObject.Name + "Lock", rect);
        UiKit.Card(locked, Palette.LockVeil, size / 2, shadow: false).RaycastTarget = false;
        display.levelUnlockTxt = UiKit.Label(UiKit.Fill(rect.GameObject.Name + "LockText", locked, 10), "", 24, Color32.White, Palette.BoldFont);
        // The text starts empty and varies in length, so it may shrink from 24 down to 14 to fit
        // inside the circle.
        display.levelUnlockTxt.BestFit = true;
        display.levelUnlockTxt.MinSize = 14;
        display.levelUnlockTxt.MaxSize = 24;
        display.lockedDisplay = locked.GameObject;
        // It starts hidden, so a display looks unlocked until lockedDisplay is switched on.
        locked.GameObject.SetActive(false);
    }

    /// <summary>A sticker placed on the picture.</summary>
    public static StickerObject StickerTemplate(Transform parent)
    {
        var size = PlatingLayout.StickerSize;
        // With a zero anchor and offset the sticker starts at its parent's top left corner, and
        // its Image has no sprite yet. Both are left for the user of the template to set.
        var rect = UiKit.Node("Sticker", parent, Vector2.Zero, new Vector2(size, size), Vector2.Zero);
        var sticker = rect.GameObject.AddComponent<StickerObject>();
        sticker.stickerImage = rect.GameObject.AddComponent<Image>();
        sticker.stickerImage.PreserveAspect = true;
        return sticker;
    }

    private static void Line(RectTransform grid, string name, Vector2 anchor, Vector2 size)
    {
        // The line is centred on its anchor, and the caller's size decides its direction: 960 by 4
        // runs across, 4 by 960 runs down.
        var line = UiKit.Node(name, grid, anchor, size, Vector2.Zero);
        line.GameObject.AddComponent<Image>().Color = GridColour;
        // The lines lie over the window, so they must not catch the drags and pinches meant for
        // what is below.
        line.GameObject.GetComponent<Image>()!.RaycastTarget = false;
    }
}
