using System.Collections;
using System.Numerics;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Progression;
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
/// The sticker editor and the photograph of what it decorates: a bar of stickers to place on the picture, a
/// trash target, and the drawn screen cropped to the guide with the editor's own controls hidden, written as a
/// JPEG off the main thread. On a plate the stickers are the pantry's effects; in profile mode they are the
/// reward stickers and the picture is the player's avatar, saved as the profile picture.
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

    /// <summary>Profile mode: the avatar being decorated, under the stickers.</summary>
    public Image? profileImage;

    /// <summary>Profile mode: the view to choose the avatar in, and the view to decorate it in.</summary>
    public GameObject? captureCanvas, stickerCanvas;

    public Button? confirmButton;

    /// <summary>Profile mode: the reward stickers of the bar, in its order.</summary>
    public List<PlayerRewards> stickersToLoad = new();

    /// <summary>Seconds after the profile picture is written before the profile tab comes back.</summary>
    public const float ProfileReturnDelay = 0.5f;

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

    // A new visit to the profile editor starts from a bare avatar.
    protected override void OnEnable()
    {
        if (isProfile)
            ClearAllStickers();
        confirmButton?.Interactable = true;
    }

    protected override void Start()
    {
        SortStickerList();
        captureCanvas?.SetActive(true);
        if (isProfile)
            stickerCanvas?.SetActive(false);
    }

    /// <summary>Flips between choosing and decorating; the stickers placed go.</summary>
    public void ToggleActiveCanvas()
    {
        if (stickerCanvas is not null)
            stickerCanvas.SetActive(!stickerCanvas.ActiveSelf);
        if (captureCanvas is not null)
            captureCanvas.SetActive(!captureCanvas.ActiveSelf);
        ClearAllStickers();
    }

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

    /// <summary>
    /// The bar: in profile mode every reward sticker, the usable ones first; on a plate the shop's effects the
    /// player's level allows, the best stocked first.
    /// </summary>
    public void SortStickerList()
    {
        foreach (var button in spawnedButtons)
            GameObject.Destroy(button.GameObject);
        spawnedButtons.Clear();
        if (isProfile)
        {
            SortRewardStickers();
            return;
        }
        if (stickerBar is null || stickerBtnTemplate is null || FoodShopMono.IsBeingDestroyed() || FoodShopMono.Manager is not { } shop)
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

    private void SortRewardStickers()
    {
        stickersToLoad.Clear();
        if (stickerBar is null || stickerBtnTemplate is null || Progression.ProfileMono.IsBeingDestroyed() || Progression.ProfileMono.Manager is not { } profile)
            return;
        var comparer = new StickerComparer(profile, Storage.DataStorage.Manager?.GetSavedProfile());
        stickersToLoad.AddRange(profile.GetAllSpecificReward(Progression.ProfileMono.StickerKey).OrderBy(r => r, comparer));
        foreach (var reward in stickersToLoad)
        {
            var button = stickerBtnTemplate(stickerBar);
            button.stickerController = this;
            button.Initialize(reward);
            spawnedButtons.Add(button);
        }
    }

    /// <summary>Whether the player may put that reward sticker on the profile picture: its level reached and claimed.</summary>
    public bool HasClaimedAndUnlocked(PlayerRewards pr)
    {
        if (Progression.ProfileMono.IsBeingDestroyed() || Progression.ProfileMono.Manager is not { } profile)
            return false;
        var level = profile.GetLevelRequirementOfItem(pr.value);
        return profile.GetCurrLevel() >= level && StickerDisplay.IsClaimed(pr, level, Storage.DataStorage.Manager?.GetSavedProfile());
    }

    /// <summary>
    /// A new sticker in the middle of the picture, on top of the others: of <paramref name="item"/> on a plate,
    /// a reward sticker (no item) on the profile picture.
    /// </summary>
    public void PlaceSticker(FoodItemData? item, Sprite? picture)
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
        Log.Info($"[StickerController] Placed {picture?.Name ?? item?.itemId} ({StickerCount} on the picture)");
        SortStickerList();
    }

    public void AddSticker(StickerObject stickerObj) => instantiatedStickers.Add(stickerObj);

    public void RemoveSticker(StickerObject stickerObj)
    {
        ResetTrashSize();
        instantiatedStickers.Remove(stickerObj);
        Log.Info($"[StickerController] Removed a sticker ({StickerCount} on the picture)");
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

    /// <summary>
    /// Photographs the decorated avatar as the profile picture: written on the device, recorded in the saved
    /// profile with its size, handed to the backend to send, and then back to the profile tab.
    /// </summary>
    public void SaveNewProfilePic()
    {
        if (Storage.DataStorage.Manager is not { } storage)
            return;
        confirmButton?.Interactable = false;
        m_callback = picture =>
        {
            if (picture is null)
            {
                confirmButton?.Interactable = true;
                return;
            }
            StartRoutine(ReturnToProfile());
        };
        SetHidden(true);
        StartRoutine(TakePictureCR(storage.GetPicturePath(Storage.DataStorage.ProfilePicName, "jpg"), isProfilePic: true));
    }

    private IEnumerator ReturnToProfile()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(ProfileReturnDelay);
        if (!Core.SceneMono.IsBeingDestroyed())
            World.FindObjectOfType<Core.SceneMono>()?.EnterMainScene(Core.ScenesList.ProfileMain, Core.ActiveNavTab.Profile);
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
        if (isProfilePic)
            KeepProfilePic(savePath);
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

    // The saved profile points at the new picture before it is sent, so the card shows it even offline.
    private void KeepProfilePic(string path)
    {
        if (Storage.DataStorage.Manager is { } storage && storage.DoesFileExist(Storage.DataStorage.ProfileSaveName, ".dat") && storage.GetSavedProfile() is { } saved)
        {
            saved.profilePicWidth = newWidth;
            saved.profilePicHeight = newHeight;
            saved.defaultProfilePic = -1;
            storage.SaveProfile(saved);
        }
        if (!Backend.FirebaseMono.IsBeingDestroyed())
            Backend.FirebaseMono.Manager?.SaveProfilePic(path);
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
