using System.Collections;
using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Profile;

/// <summary>
/// The profile tab: the chef card with name, title, level and experience, meals made, prizes earned, the
/// average star rating and the picture; the name editor; the reward road's notice while levels wait to be
/// claimed; edit mode with the earned stickers and the way to the profile camera, and where the profile
/// picture stands on its way to the server. The name and the picture's choice are saved when the tab closes.
/// </summary>
public sealed class ProfileDisplayController : Component
{
    public const float NameEditDebounce = 0.2f;

    public InputField? nameInput;
    public GameObject? claimNotif;
    public GameObject? loadingSpinner;
    public Image? profilePic;
    public Image? expProgress;
    public Text? nameTxt;
    public Text? currLevelTxt;
    public Text? expProgTxt;
    public Text? titleTxt;
    public Text? mealCountTxt;
    public Text? averageStarsTxt;
    public Text? prizesCountTxt;

    /// <summary>Shown together while the name is being edited; the name line is shown otherwise.</summary>
    public List<GameObject> toggledOnNameChange = new();

    /// <summary>Flipped together when edit mode opens or closes.</summary>
    public List<GameObject> toggleOnEdit = new();

    public Social.AddFriendDisplayController? addFriendGroup;
    public Transform? stickerArea;
    public Func<Transform, Plating.StickerDisplay>? stickerTemplate;
    public List<Plating.StickerDisplay> stickerList = new();
    public bool isEditMode;

    /// <summary>Says when the profile picture has not reached the server yet; hidden once it has.</summary>
    public Text? picStatusText;

    public SavedProfile? savedProfile;
    public ProfileMono? profileMono;
    public DataStorage? dataStorage;
    public bool hasEditedName;
    public int expReq;

    protected override void Start()
    {
        profileMono = ProfileMono.IsBeingDestroyed() ? null : ProfileMono.Manager;
        dataStorage = DataStorage.Manager;
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayMainMenuMusic();
        nameInput?.OnSubmit.Add(SetPlayerName);
        if (dataStorage?.GetSavedProfile() is null)
            Log.Warning("No profile found!");
        else
            ShowProfile();
    }

    /// <summary>Fills the chef card from the saved profile and the level table.</summary>
    public void ShowProfile()
    {
        savedProfile = dataStorage?.GetSavedProfile();
        if (savedProfile is null || profileMono is null)
            return;
        var level = profileMono.GetCurrLevel();
        var max = profileMono.GetMaxLevel();
        var progress = profileMono.GetCurrentExpProg();
        // The top level has no band of its own: the card shows the last band, full.
        expReq = profileMono.GetLevelUpReq(level == max ? level - 1 : level);
        nameTxt?.Value = savedProfile.name;
        titleTxt?.Value = LocShortcuts.GetTitleLoc(profileMono.GetHighestAvailTitleLevel());
        currLevelTxt?.Value = level.ToString(CultureInfo.InvariantCulture);
        expProgTxt?.Value = level == max ? expReq.ToString(CultureInfo.InvariantCulture) + " / " + expReq.ToString(CultureInfo.InvariantCulture)
            : progress.ToString(CultureInfo.InvariantCulture) + " / " + expReq.ToString(CultureInfo.InvariantCulture);
        if (expProgress is not null)
            expProgress.FillAmount = level == max || expReq <= 0 ? 1 : Math.Clamp(progress / (float)expReq, 0, 1);
        claimNotif?.SetActive(profileMono.GetUnclaimedCount() > 0 && World.GetService<IShellSources>()?.IsTutorialInProgress != true);
        mealCountTxt?.Value = savedProfile.mealsMade.ToString(CultureInfo.InvariantCulture);
        prizesCountTxt?.Value = savedProfile.prizesEarned.ToString(CultureInfo.InvariantCulture);
        averageStarsTxt?.Value = AverageStars(savedProfile.stars);
        ShowPicture(savedProfile);
        loadingSpinner?.SetActive(false);
    }

    // The default picture, or the player's own from the device; any other choice leaves the picture shown.
    private void ShowPicture(SavedProfile saved)
    {
        if (profilePic is null)
            return;
        if (saved.defaultProfilePic == 0 && UtilityRef.DefaultProfilePic() is { } picture)
            profilePic.Sprite = picture;
        else if (saved.defaultProfilePic == -1 && dataStorage?.LoadPictureAsSprite(DataStorage.ProfilePicName, saved.profilePicWidth, saved.profilePicHeight) is { } own)
            profilePic.Sprite = own;
    }

    protected override void Update()
    {
        if (picStatusText is null)
            return;
        // Asked every frame: a game without a backend (the tests') answers nothing rather than an error line.
        var sender = Backend.FirebaseMono.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<Backend.FirebaseMono>()?.ProfilePicture;
        var status = sender is null ? Backend.PendingEntryStatus.Sent : sender.Status;
        picStatusText.GameObject.SetActive(status != Backend.PendingEntryStatus.Sent);
        if (status == Backend.PendingEntryStatus.Sent)
            return;
        picStatusText.SetParameter("SECONDS", MathF.Ceiling(MathF.Max(1, sender!.RetryIn)).ToString(CultureInfo.InvariantCulture));
        picStatusText.Value = Translate(status switch
        {
            Backend.PendingEntryStatus.Retrying => "PROFILE_PicRetrying",
            Backend.PendingEntryStatus.Refused => "PROFILE_PicRefused",
            _ => "PROFILE_PicSending",
        });
    }

    private string Translate(string term) => World.GetService<Engine.Services.Localising.Localisation>()?.Translate(term) ?? term;

    /// <summary>Opens or closes edit mode: the earned stickers and the camera instead of the figures, the tab bar hidden meanwhile.</summary>
    public void ToggleEditDisplays()
    {
        isEditMode = !isEditMode;
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, !isEditMode);
        ShowAllStickers();
        foreach (var shown in toggleOnEdit)
            shown.SetActive(!shown.ActiveSelf);
        if (addFriendGroup is null)
            return;
        if (isEditMode)
            addFriendGroup.inviteFriendDisplay?.SetActive(false);
        else
            addFriendGroup.HideOnInviteComplete();
    }

    /// <summary>Every reward sticker, the usable ones first, each with its lock.</summary>
    public void ShowAllStickers()
    {
        foreach (var shown in stickerList)
            GameObject.Destroy(shown.GameObject);
        stickerList.Clear();
        if (stickerArea is null || stickerTemplate is null || profileMono is null)
            return;
        var comparer = new Plating.StickerComparer(profileMono, dataStorage?.GetSavedProfile());
        foreach (var reward in profileMono.GetAllSpecificReward(ProfileMono.StickerKey).OrderBy(r => r, comparer))
        {
            var display = stickerTemplate(stickerArea);
            display.Initialize(reward);
            stickerList.Add(display);
        }
    }

    /// <summary>Leaves the tabs for the profile camera.</summary>
    public void GoToCamera()
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(Plating.StickerButton.ClickSound);
        if (!SceneMono.IsBeingDestroyed())
            World.FindObjectOfType<SceneMono>()?.ExitMainScene(ScenesList.ProfileCamera, true);
    }

    /// <summary>"3.0" before any result; otherwise the mean of the results, held between 3 and 5, to one decimal.</summary>
    public static string AverageStars(IReadOnlyCollection<float> stars) =>
        (stars.Count == 0 ? 3f : Math.Clamp(stars.Average(), 3f, 5f)).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The name input's submit: a name with something to show replaces the old one; a blank one keeps it.</summary>
    public void SetPlayerName(string inputText)
    {
        if (ChefName.Clean(inputText) is { } name)
        {
            nameTxt?.Value = name;
            SaveName();
        }
        else
            Log.Info("[Profile] An empty name was not taken; the name stays as it was");
        nameInput?.Value = "";
        nameInput?.Unfocus();
        hasEditedName = true;
        // A submit closes the editor; one arriving with the editor closed leaves the card as it is.
        if (nameInput?.GameObject.ActiveSelf != false)
            ToggleNameEdit();
        StartRoutine(ClearEditedName());
    }

    /// <summary>The edit button: opens the name editor, unless a submit has just closed it.</summary>
    public void StartNameEdit()
    {
        if (hasEditedName)
        {
            hasEditedName = false;
            return;
        }
        ToggleNameEdit();
        if (nameInput is { } input && input.GameObject.ActiveInHierarchy)
            input.Focus();
    }

    private void ToggleNameEdit()
    {
        foreach (var shown in toggledOnNameChange)
            shown.SetActive(!shown.ActiveSelf);
    }

    private IEnumerator ClearEditedName()
    {
        yield return Wait.Seconds(NameEditDebounce);
        hasEditedName = false;
    }

    /// <summary>Shows or hides a panel over the tab (playing its opening when it has one); the tab bar shows only while no panel does.</summary>
    public void ToggleDisplay(GameObject display)
    {
        var show = !display.ActiveSelf;
        display.SetActive(show);
        if (show)
            display.GetComponent<Animator>()?.Play(AnimatedPopup.OpenState);
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, !show);
    }

    protected override void OnDisable()
    {
        SaveName();
        SavePictureChoice();
        if (isEditMode)
            UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
    }

    // The picture shown is the default one or the player's own.
    private void SavePictureChoice()
    {
        if (profilePic?.Sprite is not { } shown || UtilityRef.DefaultProfilePic() is not { } standard || dataStorage?.GetSavedProfile() is not { } saved)
            return;
        var choice = shown.Name == standard.Name ? 0 : -1;
        if (saved.defaultProfilePic == choice)
            return;
        saved.defaultProfilePic = choice;
        dataStorage.SaveProfile(saved);
    }

    // The name on the card goes into the saved profile (and so to the cloud record other players read).
    private void SaveName()
    {
        if (dataStorage?.GetSavedProfile() is not { } saved || nameTxt is null || ChefName.Clean(nameTxt.Value) is not { } name || saved.name == name)
            return;
        saved.name = name;
        dataStorage.SaveProfile(saved);
        savedProfile = saved;
    }
}
