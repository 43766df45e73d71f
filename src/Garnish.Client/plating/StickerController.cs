using System.Collections;
using System.Numerics;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Submission;
using Garnish.Engine.Capture;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Plating;

/// <summary>
/// The editor over the framed view, and the photograph of it: a bar of the pantry's effects to place as
/// stickers on the picture, a trash target, and the drawn screen cropped to the framing guide with the
/// editor's own controls hidden, written as a JPEG off the main thread.
/// </summary>
public sealed class StickerController : Component
{
    /// <summary>Stickers a picture may hold; during the tutorial's first lessons, <see cref="TutorialStickerCount"/>.</summary>
    public int maxStickerCount = 10;
    public const int TutorialStickerCount = 3;

    public Transform? stickerBar;

    /// <summary>Holds the placed stickers; it covers the picture, its top-left corner at the guide's.</summary>
    public RectTransform? pictureSpace;
    public RectTransform? trashIcon;
    public Vector2 trashLargeScale = new(1.3f, 1.3f);
    public Vector2 trashDefaultScale = Vector2.One;
    public Func<Transform, StickerButton>? stickerBtnTemplate;
    public Func<Transform, StickerObject>? stickerObjTemplate;
    public List<StickerObject> instantiatedStickers = new();
    public List<StickerButton> spawnedButtons = new();
    public StickerObject? selectedSticker;

    /// <summary>The framing guide, in reference units of the 1080 x 1920 canvas: what the photograph holds.</summary>
    public RectF guide;

    /// <summary>Hidden while the photograph is taken.</summary>
    public List<GameObject> thingsToHide = new();

    public bool isProfile;
    public int newWidth, newHeight;

    private Action<Picture?>? m_callback;

    /// <summary>Raised on the main thread when a photograph could not be written, with the reason.</summary>
    public event Action<string>? OnCaptureFailed;

    public bool IsProfile => isProfile;
    public StickerObject? SelectedSticker => selectedSticker;
    public int StickerCount => instantiatedStickers.Count;

    public int MaxStickerCount =>
        World.FindObjectOfType<UI.Tutorial.Tutorial>() is { disableTutorial: false, tutorialIndex: <= 2 } ? TutorialStickerCount : maxStickerCount;

    public bool LimitNotReached() => StickerCount < MaxStickerCount;

    private bool m_selectedByFingers;

    // Two fingers that land together (a mouse's Ctrl-drag does) take the top sticker between them.
    protected override void Update()
    {
        var touches = (World.Input as Engine.Input.InputSystem)?.TouchCount ?? 0;
        if (touches != 2)
        {
            if (m_selectedByFingers)
                selectedSticker = null;
            m_selectedByFingers = false;
            return;
        }
        if (selectedSticker is not null || World.Input is not Engine.Input.InputSystem input)
            return;
        var middle = World.Screen.ToReference((input.GetTouch(0).Position + input.GetTouch(1).Position) / 2);
        selectedSticker = instantiatedStickers.Where(s => !s.IsDestroyed && ((RectTransform)s.Transform).WorldRect.Contains(middle.X, middle.Y))
            .OrderByDescending(s => s.Transform.SiblingIndex).FirstOrDefault();
        m_selectedByFingers = selectedSticker is not null;
    }

    public void SetSelectedSticker(StickerObject? so) => selectedSticker = so;

    /// <summary>The bar: the shop's effects the player's level allows, the best stocked first.</summary>
    public void SortStickerList()
    {
        foreach (var button in spawnedButtons)
            GameObject.Destroy(button.GameObject);
        spawnedButtons.Clear();
        if (isProfile || stickerBar is null || stickerBtnTemplate is null || FoodShopMono.IsBeingDestroyed() || FoodShopMono.Manager is not { } shop)
            return;
        var inventory = FoodInventoryMono.IsBeingDestroyed() ? null : FoodInventoryMono.Manager;
        var level = Progression.ProfileMono.IsBeingDestroyed() ? int.MaxValue : Progression.ProfileMono.Manager?.GetCurrLevel() ?? int.MaxValue;
        var catalog = FoodPlatingMono.IsBeingDestroyed() ? null : FoodPlatingMono.Manager;
        foreach (var item in shop.RetrieveShopItemOfType(FoodItemType.fx).OrderByDescending(i => inventory?.GetItemStock(i.itemId) ?? 0))
        {
            if (item.LevelLock > level)
                continue;
            var button = stickerBtnTemplate(stickerBar);
            button.stickerController = this;
            button.Initialize(item, catalog?.RetrieveFXSprite(item.itemId));
            spawnedButtons.Add(button);
        }
    }

    /// <summary>A new sticker of <paramref name="item"/> in the middle of the picture, on top of the others.</summary>
    public void PlaceSticker(FoodItemData item, Sprite? picture)
    {
        if (stickerObjTemplate is null || pictureSpace is null)
            return;
        var sticker = stickerObjTemplate(pictureSpace);
        sticker.controller = this;
        sticker.itemData = item;
        if (sticker.stickerImage is not null && picture is not null)
            sticker.stickerImage.Sprite = picture;
        ((RectTransform)sticker.Transform).AnchoredPosition = new Vector2(guide.Width / 2, guide.Height / 2);
        AddSticker(sticker);
        SortStickerList();
    }

    public void AddSticker(StickerObject stickerObj) => instantiatedStickers.Add(stickerObj);

    public void RemoveSticker(StickerObject stickerObj)
    {
        ResetTrashSize();
        instantiatedStickers.Remove(stickerObj);
        if (selectedSticker == stickerObj)
            selectedSticker = null;
        GameObject.Destroy(stickerObj.GameObject);
    }

    public void ClearAllStickers()
    {
        foreach (var sticker in instantiatedStickers)
            GameObject.Destroy(sticker.GameObject);
        instantiatedStickers.Clear();
        selectedSticker = null;
    }

    public void SizeUpTrash()
    {
        if (trashIcon is not null) trashIcon.LocalScale = trashLargeScale;
    }

    public void ResetTrashSize()
    {
        if (trashIcon is not null) trashIcon.LocalScale = trashDefaultScale;
    }

    /// <summary>A canvas point in the picture's space (from its top-left corner).</summary>
    public Vector2 ToPictureSpace(Vector2 reference) => reference - new Vector2(guide.X, guide.Y);

    /// <summary>Keeps a sticker's centre on the picture.</summary>
    public Vector2 ClampToPicture(Vector2 position) => Vector2.Clamp(position, Vector2.Zero, new Vector2(guide.Width, guide.Height));

    public bool IsOverTrash(Vector2 reference) => trashIcon is { GameObject.ActiveInHierarchy: true } trash && trash.WorldRect.Contains(reference.X, reference.Y);

    /// <summary>
    /// Photographs the framed view to the loaded challenge's plate photograph; <paramref name="callback"/> gets the
    /// picture as the file holds it, or null when it could not be written.
    /// </summary>
    public void SaveEditedChallengePic(Action<Picture?> callback)
    {
        m_callback = callback;
        SetHidden(true);
        StartRoutine(TakePictureCR(SnapshotPaths.ImageFilename(World), isProfilePic: false));
    }

    public IEnumerator TakePictureCR(string savePath, bool isProfilePic)
    {
        RgbImage? image = null;
        var answered = false;
        ScreenCapture.For(World).CaptureReference(guide, shot => (image, answered) = (shot, true));
        yield return Wait.Until(() => answered);
        SetHidden(false);
        if (image is null || savePath.Length == 0)
        {
            Fail(savePath, "the framing guide lies outside the screen");
            yield break;
        }
        (newWidth, newHeight) = (image.Width, image.Height);
        bool? written = null;
        ScreenCapture.WriteJpegInBackground(World, image, savePath, SnapshotPaths.Quality, ok => written = ok);
        yield return Wait.Until(() => written is not null);
        if (written != true)
        {
            Fail(savePath, "the picture could not be written");
            yield break;
        }
        Log.Info(string.Format("Saved picture to {0}", savePath));
        // What is shown is what the file holds, so the player sees the photograph the judges will.
        Picture picture;
        try
        {
            picture = Picture.Decode(Path.GetFileName(savePath), File.ReadAllBytes(savePath));
        }
        catch (IOException failure)
        {
            Fail(savePath, failure.Message);
            yield break;
        }
        m_callback?.Invoke(picture);
    }

    private void Fail(string path, string reason)
    {
        Log.Error($"[StickerController] No photograph at {path}: {reason}");
        OnCaptureFailed?.Invoke(reason);
        m_callback?.Invoke(null);
    }

    private void SetHidden(bool hidden)
    {
        foreach (var thing in thingsToHide)
            thing.SetActive(!hidden);
    }
}
