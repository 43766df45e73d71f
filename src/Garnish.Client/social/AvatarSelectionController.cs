using Garnish.Client.Core;
using Garnish.Client.Plating;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>
/// The profile camera: the current picture, the popup of avatar bases to choose from, and the hand-over of the
/// chosen base to the sticker editor to decorate; the exit goes back to the profile tab unchanged.
/// </summary>
public sealed class AvatarSelectionController : Component
{
    public Image? currentAvatarImg;
    public Button? changeAvatarBtn;
    public Button? exitBtn;
    public GameObject? avatarSelectionPopup;
    public Func<Transform, AvatarItemDisplay>? avatarButtonTemplate;
    public AvatarList avatarsToDisplay = new();
    public Transform? avatarBtnParent;
    public StickerController? stickerController;
    public string currentAvatarId = "";
    public List<AvatarItemDisplay> avatarItemDisplays = new();

    // The picture the player has now: their own when they made one, else the default.
    protected override void Start()
    {
        if (currentAvatarImg is null || DataStorage.Manager is not { } storage)
            return;
        var saved = storage.GetSavedProfile();
        if (saved?.defaultProfilePic == -1)
        {
            if (storage.LoadPictureAsSprite(DataStorage.ProfilePicName, saved.profilePicWidth, saved.profilePicHeight) is { } own)
                currentAvatarImg.Sprite = own;
        }
        else if (UtilityRef.DefaultProfilePic() is { } picture)
            currentAvatarImg.Sprite = picture;
    }

    /// <summary>Fills the popup with one button per avatar base, in list order, and shows it.</summary>
    public void ShowAvatars()
    {
        foreach (var display in avatarItemDisplays)
            GameObject.Destroy(display.GameObject);
        avatarItemDisplays.Clear();
        if (avatarButtonTemplate is not null && avatarBtnParent is not null)
            foreach (var avatar in avatarsToDisplay.avatars)
            {
                var display = avatarButtonTemplate(avatarBtnParent);
                display.Initialize(avatar);
                display.OnAvatarSelected += OnAvatarSelected;
                avatarItemDisplays.Add(display);
            }
        avatarSelectionPopup?.SetActive(true);
    }

    public void OnAvatarSelected(string id)
    {
        avatarSelectionPopup?.SetActive(false);
        foreach (var display in avatarItemDisplays)
            display.ClearListeners();
        if (avatarsToDisplay.avatars.FirstOrDefault(a => a.id == id) is not { } avatar)
        {
            Log.Warning($"[AvatarSelection] No avatar \"{id}\"");
            return;
        }
        currentAvatarId = id;
        if (currentAvatarImg is not null && avatar.sprite is not null)
            currentAvatarImg.Sprite = avatar.sprite;
        if (stickerController is not null)
        {
            stickerController.profileImage = currentAvatarImg;
            stickerController.ToggleActiveCanvas();
        }
    }

    public void Exit()
    {
        if (!SceneMono.IsBeingDestroyed())
            World.FindObjectOfType<SceneMono>()?.EnterMainScene(ScenesList.ProfileMain, ActiveNavTab.Profile);
    }
}
