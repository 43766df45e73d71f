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
/// claimed. The name is saved when the tab closes.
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
        if (profilePic is not null && savedProfile.defaultProfilePic == 0 && UtilityRef.DefaultProfilePic() is { } picture)
            profilePic.Sprite = picture;
        loadingSpinner?.SetActive(false);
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

    protected override void OnDisable() => SaveName();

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
