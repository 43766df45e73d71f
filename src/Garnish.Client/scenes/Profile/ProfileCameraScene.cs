/*
 * Registers and builds the screen where a player picks an avatar base and puts stickers on it.
 * Build creates an AvatarSelectionController for the choice of base and a StickerController for
 * the decorating, both on the canvas, and connects them: they share one Image for the avatar, and
 * the first holds a reference to the second. The choose view and the decorate view are separate
 * full-screen layers whose objects go to the StickerController. The popup of bases is made last
 * and starts hidden, and its buttons come from a delegate that the selection controller calls.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Plating;
using Garnish.Client.Scenes.Plating;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.Social;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Profile;

/// <summary>
/// The profile camera: the player's picture with the way to choose an avatar base, then the sticker editor in
/// profile mode over the chosen base (the earned stickers in a grid, the trash on the picture's corner), and the
/// save that makes the decorated avatar the profile picture.
/// </summary>
public static class ProfileCameraScene
{
    /// <summary>
    /// Taken from the ScenesList member, so renaming that member also changes the name the scene is
    /// registered under.
    /// </summary>
    public const string Name = nameof(ScenesList.ProfileCamera);
    public const string ChangeAvatarButton = "ChangeAvatarButton";
    public const string ExitButton = "ExitCameraButton";
    public const string SaveButton = "SavePictureButton";
    public const string BackToBasesButton = "BackToBasesButton";
    public const string AvatarButton = "AvatarButton";

    /// <summary>
    /// Only stores the builder under the scene's name; nothing is built until the scene manager
    /// calls it.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// Everything is built in one go, so it returns null: there are no further steps to run over
    /// later frames. It needs a current World with an AssetLibrary service.
    /// </summary>
    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var canvas = UiKit.Canvas("ProfileCameraCanvas", 0);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        // Added before the header because the exit and change buttons bind to its methods; its
        // fields are filled at the end, once the parts they point to exist.
        var avatars = canvas.AddComponent<AvatarSelectionController>();

        var header = UiKit.Node("Header", canvas.Transform, new Vector2(0.5f, 0), ProfileLayout.HeaderSize, new Vector2(0, ProfileLayout.TopBarY), new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 48);
        UiKit.Label(UiKit.Fill("Title", header, 10), ShellText.Term("PROFILE_AvatarTitle"), 72, Color32.White, Palette.TitleFont);
        var exit = UiKit.Button(header, ExitButton, "<", new Vector2(0, 0.5f), new Vector2(ProfileLayout.RoundButton, ProfileLayout.RoundButton),
            new Vector2(80, 0), Palette.Cocoa, avatars.Exit);
        exit.GameObject.AddComponent<RegisterAsBackBtn>();

        // The picture: the base, and over it the stickers; the guide is exactly this square.
        var rect = ProfileLayout.AvatarRect;
        // Anchor and pivot are both zero, so the rectangle's X and Y are used directly as canvas
        // coordinates. The editor's guide relies on this: with another anchor, the frame and the
        // guide would no longer cover the same square.
        var frame = UiKit.Node("AvatarFrame", canvas.Transform, Vector2.Zero, new Vector2(rect.Width, rect.Height), new Vector2(rect.X, rect.Y), Vector2.Zero);
        // Square and peach to its corners: the picture sits on the same peach wherever it is shown.
        UiKit.Card(frame, Palette.Peach, 0).RaycastTarget = false;
        // Falls back to the chef when there is no manager or it has no default picture. This Image
        // is shared by both controllers, so a base set by one is what the other decorates.
        var current = UiKit.Picture(UiKit.Fill("CurrentAvatar", frame, ProfileLayout.AvatarInset), assets.GetSprite(UtilityRef.Manager?.defaultPic ?? "avatar_chef"));
        current.PreserveAspect = true;
        // Fills the whole frame while the avatar is inset, so stickers can also lie on the margin
        // around the avatar. Made after the avatar so that it comes above it.
        var space = UiKit.Fill("PictureSpace", frame);

        var editor = canvas.AddComponent<StickerController>();
        // Puts the shared sticker editor into profile mode. The button and sticker templates are
        // those of the plating screen's FramingControls, so changes to them show up here too.
        editor.isProfile = true;
        editor.guide = rect;
        editor.pictureSpace = space;
        editor.profileImage = current;
        editor.stickerBtnTemplate = FramingControls.StickerButtonTemplate;
        editor.stickerObjTemplate = FramingControls.StickerTemplate;

        // Choosing: the way to the bases.
        var choose = UiKit.Fill("ChooseView", canvas.Transform);
        UiKit.Label(UiKit.Node("ChooseHint", choose, new Vector2(0.5f, 0), new Vector2(900, 160), new Vector2(0, ProfileLayout.StickerGridY + 40), new Vector2(0.5f, 0)),
            ShellText.Term("PROFILE_AvatarHint"), 44, Palette.Cinnamon, Palette.BoldFont).Wrap = true;
        var change = UiKit.Button(choose, ChangeAvatarButton, ShellText.Term("PROFILE_ChooseAvatar"), new Vector2(0.5f, 0), ProfileLayout.CameraButtonSize,
            new Vector2(0, ProfileLayout.StickerGridY + 300), Palette.Basil, avatars.ShowAvatars);

        // Decorating: the earned stickers, the trash, and save or choose again.
        var decorate = UiKit.Fill("DecorateView", canvas.Transform);
        var gridPanel = UiKit.Node("StickerPanel", decorate, new Vector2(0.5f, 0), ProfileLayout.StickerGridSize, new Vector2(0, ProfileLayout.StickerGridY), new Vector2(0.5f, 0));
        UiKit.Card(gridPanel, Palette.Paper, 48);
        // Leaves a margin of 20 on each side of the panel. The columns, each as wide as a sticker
        // button, and the gaps between them have to fit in the remaining width, because the column
        // count is fixed.
        var bar = UiKit.Node("StickerBar", gridPanel, new Vector2(0.5f, 0.5f), ProfileLayout.StickerGridSize - new Vector2(40, 40), Vector2.Zero);
        var grid = bar.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(PlatingLayout.StickerButton, PlatingLayout.StickerButton);
        grid.Spacing = new Vector2(ProfileLayout.StickerSpacing, ProfileLayout.StickerSpacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = ProfileLayout.StickerColumns;
        grid.ChildAlignment = ChildAlignment.UpperCentre;
        editor.stickerBar = bar;
        // The decorate layer fills the canvas as the frame's parent does, so the avatar
        // rectangle's coordinates hold here too. The position is the trash's centre: half its size
        // plus 24 back from the picture's lower right corner, which leaves 24 free on both sides.
        var trash = UiKit.Node("Trash", decorate, Vector2.Zero, new Vector2(PlatingLayout.TrashSize, PlatingLayout.TrashSize),
            new Vector2(rect.X + rect.Width - PlatingLayout.TrashSize / 2 - 24, rect.Y + rect.Height - PlatingLayout.TrashSize / 2 - 24));
        UiKit.Card(trash, Palette.Tomato, PlatingLayout.TrashSize / 2).RaycastTarget = false;
        UiKit.Picture(UiKit.Fill("TrashIcon", trash, 26), assets.GetSprite("icon_delete"));
        editor.trashIcon = trash;
        // Half the distance between the centres of the two buttons, so the gap between them equals
        // the margin. With a width of 400 and a margin of 40 this is 220: the left button ends at
        // -20 and the right one starts at 20.
        var half = (ProfileLayout.CameraButtonSize.X + ProfileLayout.Margin) / 2;
        UiKit.Button(decorate, BackToBasesButton, ShellText.Term("PROFILE_ChooseAvatar"), new Vector2(0.5f, 0), ProfileLayout.CameraButtonSize,
            new Vector2(-half, ProfileLayout.CameraButtonsY - ProfileLayout.CameraButtonSize.Y), Palette.Apricot, editor.ToggleActiveCanvas);
        // Kept by the editor as well as wired to it, so the editor can change the button's state.
        editor.confirmButton = UiKit.Button(decorate, SaveButton, ShellText.Term("PROFILE_SavePicture"), new Vector2(0.5f, 0), ProfileLayout.CameraButtonSize,
            new Vector2(half, ProfileLayout.CameraButtonsY - ProfileLayout.CameraButtonSize.Y), Palette.Basil, editor.SaveNewProfilePic);
        // A picture that could not be written says so over the buttons; the decorated avatar stays to save again.
        var notice = UiKit.Label(UiKit.Node("PictureNotice", decorate, new Vector2(0.5f, 0), new Vector2(1000, ProfileLayout.StatusLine),
            new Vector2(0, ProfileLayout.CameraButtonsY - ProfileLayout.CameraButtonSize.Y - ProfileLayout.StatusLine - 12), new Vector2(0.5f, 0)),
            ShellText.Term("PROFILE_PicNotSaved"), ProfileLayout.StatusLine * 0.8f, Palette.Tomato, Palette.BoldFont);
        // The reason inserted into the text can be of any length, so the line may shrink to 18
        // instead of spilling out.
        notice.BestFit = true;
        notice.MinSize = 18;
        notice.GameObject.SetActive(false);
        // The reason is put in before the notice is shown, so the notice does not appear with an
        // unfilled or older reason.
        editor.OnCaptureFailed += reason =>
        {
            notice.SetParameter("REASON", reason);
            notice.GameObject.SetActive(true);
        };
        // The editor's captureCanvas is the choosing layer and its stickerCanvas the decorating
        // one. Both are still active when Build returns; switching between them is left to the
        // holder of these references.
        editor.captureCanvas = choose.GameObject;
        editor.stickerCanvas = decorate.GameObject;
        // The picture holds the avatar and its stickers, not the trash over its corner.
        editor.thingsToHide.Add(trash.GameObject);

        avatars.currentAvatarImg = current;
        avatars.changeAvatarBtn = change;
        avatars.exitBtn = exit;
        avatars.stickerController = editor;
        // The bundle is null when there is no ManagerCollections instance, and Load is called all
        // the same, with the asset library as its second source.
        avatars.avatarsToDisplay = AvatarList.Load(ManagerCollections.Instance?.CoreBundle, assets);
        (avatars.avatarSelectionPopup, avatars.avatarBtnParent) = AvatarPopup(canvas.Transform);
        // Given as a method, not as a finished object: the controller calls it with the grid as
        // parent for each button it needs.
        avatars.avatarButtonTemplate = AvatarButtonTemplate;
        return null;
    }

    // A grid of the bases over a dimmed screen.
    private static (GameObject Popup, Transform Grid) AvatarPopup(Transform canvas)
    {
        // Made after both views so that it lies above them. The popup object is the dimmed layer
        // itself, so hiding it hides the panel and the grid too.
        var popup = UiKit.Fill("AvatarPopup", canvas);
        var scrim = popup.GameObject.AddComponent<Image>();
        scrim.Color = Palette.Scrim;
        var panel = UiKit.Node("AvatarPanel", popup, new Vector2(0.5f, 0.5f), ProfileLayout.PanelSize, Vector2.Zero);
        UiKit.Card(panel, Palette.Cream, 56);
        UiKit.Label(UiKit.Node("AvatarPopupTitle", panel, new Vector2(0.5f, 0), new Vector2(900, 110), new Vector2(0, 40), new Vector2(0.5f, 0)),
            ShellText.Term("PROFILE_ChooseAvatar"), 64, Palette.Cocoa, Palette.TitleFont);
        // Is 80 narrower and 220 shorter than the panel and starts 180 down, which leaves 40 at
        // the sides and at the bottom.
        var area = UiKit.Node("AvatarArea", panel, new Vector2(0.5f, 0), ProfileLayout.PanelSize - new Vector2(80, 220), new Vector2(0, 180), new Vector2(0.5f, 0));
        var grid = area.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(ProfileLayout.AvatarCell, ProfileLayout.AvatarCell);
        grid.Spacing = new Vector2(ProfileLayout.StickerSpacing, ProfileLayout.StickerSpacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = ProfileLayout.AvatarColumns;
        grid.ChildAlignment = ChildAlignment.UpperCentre;
        popup.GameObject.SetActive(false);
        return (popup.GameObject, area);
    }

    /// <summary>
    /// Makes one round button for a base, with the default picture to begin with. It adds no click
    /// handler; whoever calls it has to set the picture and the click through the returned display.
    /// </summary>
    private static AvatarItemDisplay AvatarButtonTemplate(Transform parent)
    {
        var rect = UiKit.Node(AvatarButton, parent, new Vector2(0.5f, 0.5f), new Vector2(ProfileLayout.AvatarCell, ProfileLayout.AvatarCell), Vector2.Zero);
        // A radius of half the cell makes a circle. Raycasts stay on here, unlike on the purely
        // decorative cards, because this face is the button's target graphic.
        var face = UiKit.Card(rect, Palette.Peach, ProfileLayout.AvatarCell / 2);
        var display = rect.GameObject.AddComponent<AvatarItemDisplay>();
        display.avatarImage = UiKit.Picture(UiKit.Fill("AvatarPicture", rect, 24), World.Current!.RequireService<AssetLibrary>().GetSprite(UtilityRef.Manager?.defaultPic ?? "avatar_chef"));
        display.avatarImage.PreserveAspect = true;
        display.avatarButton = rect.GameObject.AddComponent<Button>();
        display.avatarButton.TargetGraphic = face;
        return display;
    }
}
