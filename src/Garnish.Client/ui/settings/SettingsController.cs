using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Progression.Ads;
using Garnish.Engine.Audio;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Settings;

/// <summary>
/// The settings panel: sound, music and reminder switches, the language, the text size, the window, the
/// version and player id, account linking, help, an ad to watch and the policies. Every choice lives in the
/// preferences; closing the panel, leaving it, pausing and quitting all store them.
/// </summary>
public sealed class SettingsController : AnimatedPopup, IPlayerDataReloader
{
    /// <summary>The panel's scene; it opens over whatever screen is shown.</summary>
    public const string SceneName = "SettingsPanel";

    public const string NotifPreference = "Notif";

    public Text? curGameVersion;
    public Text? playerID;
    public Toggler? sfxToggle;
    public Toggler? musicToggle;
    public Toggler? notifToggle;

    /// <summary>The language list, one option per language in the localisation's order.</summary>
    public ChoiceList? dropDown;

    public GameObject? btnGameCenter;
    public GameObject? btnGPG;
    public List<string> languages = new();
    public List<Language> langOptions = new();
    public AudioMixer? audioMix;

    public ChoiceList? textSizeList;
    public ChoiceList? windowSizeList;
    public Toggler? fullscreenToggle;

    /// <summary>Shown for a moment after the player id was copied.</summary>
    public GameObject? copiedNotice;

    private Preferences? Prefs => World.GetService<Preferences>();

    private Localisation? Languages => World.GetService<Localisation>();

    public PlayerDataHolder Holder => PlayerDataHolder.SettingsScreen;

    /// <summary>Opens the panel over the current screen; an open panel stays as it is.</summary>
    public static void Open()
    {
        if (World.Current is { } world && world.Scenes.GetScene(SceneName) is null)
            world.Scenes.LoadAsync(SceneName);
    }

    /// <summary>The languages known to the localisation service, in its order; the scene adds one option for each.</summary>
    public static IReadOnlyList<Language> KnownLanguages(World world) =>
        world.GetService<Localisation>()?.Languages ?? (IReadOnlyList<Language>)Array.Empty<Language>();

    protected override void Awake()
    {
        langOptions = KnownLanguages(World).ToList();
        languages = langOptions.Select(l => l.Name).ToList();
    }

    protected override void OnEnable()
    {
        audioMix = AudioMono.IsBeingDestroyed() ? null : AudioMono.Manager?.AudioMix ?? AudioSystem.For(World).Mixer;
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, false);
        var prefs = Prefs;
        SetToggleState(sfxToggle, prefs?.GetInt(AudioMono.SfxPreference, 1) ?? 1);
        SetToggleState(musicToggle, prefs?.GetInt(AudioMono.MusicPreference, 1) ?? 1);
        SetToggleState(notifToggle, prefs?.GetInt(NotifPreference, 1) ?? 1);
        ShowLanguage(prefs);
        textSizeList?.SetValueWithoutNotify(Math.Clamp(prefs?.GetInt(DisplaySettings.TextSizePreference, 0) ?? 0, 0, DisplaySettings.TextSizes.Length - 1));
        windowSizeList?.SetValueWithoutNotify(prefs?.GetInt(DisplaySettings.WindowSizePreference, -1) ?? -1);
        var window = World.GetService<IDesktopWindow>();
        if (fullscreenToggle is not null) fullscreenToggle.isOn = window?.IsFullscreen ?? false;
        fullscreenToggle?.SetState(fullscreenToggle.isOn);

        if (curGameVersion is not null)
            curGameVersion.SetParameter("VAL", AppVersion.Manager?.GetBuildVersion() ?? "");
        RefreshPlayerID();
        if (musicToggle is not null) musicToggle.OnStateChange += UpdateMusic;
        if (sfxToggle is not null) sfxToggle.OnStateChange += UpdateSFX;
        if (dropDown is not null) dropDown.OnValueChanged += ChooseLanguage;
        if (textSizeList is not null) textSizeList.OnValueChanged += ChooseTextSize;
        if (windowSizeList is not null) windowSizeList.OnValueChanged += ChooseWindowSize;
        if (fullscreenToggle is not null) fullscreenToggle.OnStateChange += UpdateFullscreen;
        UpdateSocialLogin();
        PlayOpen();
    }

    protected override void OnDisable()
    {
        ApplySettings();
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
        if (musicToggle is not null) musicToggle.OnStateChange -= UpdateMusic;
        if (sfxToggle is not null) sfxToggle.OnStateChange -= UpdateSFX;
        if (dropDown is not null) dropDown.OnValueChanged -= ChooseLanguage;
        if (textSizeList is not null) textSizeList.OnValueChanged -= ChooseTextSize;
        if (windowSizeList is not null) windowSizeList.OnValueChanged -= ChooseWindowSize;
        if (fullscreenToggle is not null) fullscreenToggle.OnStateChange -= UpdateFullscreen;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ApplySettings();
    }

    protected override void OnApplicationQuit() => ApplySettings();

    /// <summary>Stores every choice, sets the mixer from them and makes the chosen language current.</summary>
    public void ApplySettings()
    {
        if (Prefs is not { } prefs) return;
        prefs.SetInt(AudioMono.SfxPreference, GetToggleAsInt(sfxToggle));
        prefs.SetInt(AudioMono.MusicPreference, GetToggleAsInt(musicToggle));
        prefs.SetInt(NotifPreference, GetToggleAsInt(notifToggle));
        if (dropDown is { value: >= 0 } list && list.value < langOptions.Count)
            prefs.SetInt(Progression.ProfileMono.LanguagePreference, list.value);
        if (textSizeList is { value: >= 0 } sizes)
            prefs.SetInt(DisplaySettings.TextSizePreference, sizes.value);
        if (windowSizeList is { value: >= 0 } windows)
            prefs.SetInt(DisplaySettings.WindowSizePreference, windows.value);
        if (fullscreenToggle is not null)
            prefs.SetInt(DisplaySettings.FullscreenPreference, GetToggleAsInt(fullscreenToggle));
        SetMixer(AudioMono.SfxVolumeParameter, prefs.GetInt(AudioMono.SfxPreference, 1) == 1);
        SetMixer(AudioMono.MusicVolumeParameter, prefs.GetInt(AudioMono.MusicPreference, 1) == 1);
        prefs.Save();
        if (dropDown is { value: >= 0 } chosen && chosen.value < langOptions.Count)
            Languages?.SetLanguage(langOptions[chosen.value].Code);
    }

    /// <summary>The close button: the closing animation, after which the choices are stored and the panel goes.</summary>
    public void ExitSettings()
    {
        if (isAnimating || animator is null) return;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        PlayClose();
    }

    public override void CloseCallback()
    {
        base.CloseCallback();
        ApplySettings();
        if (World.Scenes.GetScene(SceneName) is not null)
            World.Scenes.UnloadAsync(SceneName);
    }

    public void UpdateMusic(bool state) => SetMixer(AudioMono.MusicVolumeParameter, state);

    public void UpdateSFX(bool state) => SetMixer(AudioMono.SfxVolumeParameter, state);

    /// <summary>The player id shown is the backend's user id.</summary>
    public void RefreshPlayerID()
    {
        if (playerID is not null) playerID.Value = UserId;
    }

    public void ReloadPlayerData() => RefreshPlayerID();

    /// <summary>Puts the player id on the clipboard, for a support message.</summary>
    public void CopyPlayerID()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        var id = UserId;
        if (id.Length == 0) return;
        var clipboard = World.GetService<Clipboard>();
        if (clipboard is null)
        {
            Log.Warning("[SettingsController] no clipboard in this run; the player id was not copied");
            return;
        }
        if (clipboard.Copy(id)) copiedNotice?.SetActive(true);
    }

    /// <summary>The account button shows only while no account is linked.</summary>
    public void UpdateSocialLogin()
    {
        btnGPG?.SetActive(!GPGHelper.service.IsAuthenticated);
        btnGameCenter?.SetActive(false);
    }

    /// <summary>Links the player's account (the sign-in dialog), then updates the account button.</summary>
    public void OnSocialLogin(GameObject? spinner)
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        if (FirebaseMono.IsBeingDestroyed() || World.FindObjectOfType<FirebaseMono>() is not { } backend)
        {
            Log.Warning("[SettingsController] no backend in this run; no account to link");
            return;
        }
        backend.SignInGPG(spinner, _ =>
        {
            if (!IsDestroyed) UpdateSocialLogin();
        });
    }

    /// <summary>A rewarded video without a follow-up, when one is ready; otherwise the player is told there is none.</summary>
    public void OnPlayAds()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        var ads = AdsMono.IsBeingDestroyed() ? null : World.FindObjectOfType<AdsMono>();
        if (ads is not null && ads.IsAdAvailable())
            ads.ShowRewardedVideo(_ => { });
        else
            MessagePopupController.Open("TITLE_Error", "AD_No_AdsReady");
    }

    /// <summary>The help pages of the support service.</summary>
    public void OpenContact() => Help(help => help.ShowFAQ());

    public void OpenPrivacyPolicy() => Help(help => help.ShowPage("PAGE_Privacy_Title", "PAGE_Privacy_Body"));

    public void OpenTermsOfUse() => Help(help => help.ShowPage("PAGE_Terms_Title", "PAGE_Terms_Body"));

    private void Help(Action<UI.Help.HelpShiftMono> open)
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        if (!UI.Help.HelpShiftMono.IsBeingDestroyed() && UI.Help.HelpShiftMono.Manager is { } help)
            open(help);
    }

    public static void SetToggleState(Toggler? toggle, int state)
    {
        if (toggle is null) return;
        toggle.isOn = state == 1;
        toggle.SetState(toggle.isOn);
    }

    public static int GetToggleAsInt(Toggler? toggle) => toggle is { isOn: true } ? 1 : 0;

    // The stored language, else the device's; the list shows it and it becomes current.
    private void ShowLanguage(Preferences? prefs)
    {
        if (dropDown is null || Languages is not { } localisation) return;
        var index = prefs is not null && prefs.HasKey(Progression.ProfileMono.LanguagePreference)
            ? prefs.GetInt(Progression.ProfileMono.LanguagePreference, -1)
            : localisation.DeviceLanguage() is { } device ? langOptions.IndexOf(device) : -1;
        if (index < 0 || index >= langOptions.Count)
            index = localisation.CurrentLanguage is { } current ? langOptions.IndexOf(current) : -1;
        dropDown.SetValueWithoutNotify(index);
        if (index >= 0) localisation.SetLanguage(langOptions[index].Code);
    }

    // A language takes effect at once: every text on the screens changes with it.
    private void ChooseLanguage(int index)
    {
        if (index >= 0 && index < langOptions.Count)
            Languages?.SetLanguage(langOptions[index].Code);
    }

    private void ChooseTextSize(int index) => DisplaySettings.ApplyTextSize(World, index);

    private void ChooseWindowSize(int index)
    {
        // A size is a windowed size: choosing one leaves fullscreen.
        fullscreenToggle?.SetState(false);
        DisplaySettings.ApplyWindowSize(World, index);
    }

    private void UpdateFullscreen(bool state) => World.GetService<IDesktopWindow>()?.SetFullscreen(state);

    private void SetMixer(string parameter, bool on) =>
        (audioMix ?? AudioSystem.For(World).Mixer).SetFloat(parameter, on ? AudioMono.OnDecibels : AudioMono.OffDecibels);

    private string UserId => FirebaseMono.IsBeingDestroyed() ? "" : World.FindObjectOfType<FirebaseMono>()?.UserId ?? "";
}
