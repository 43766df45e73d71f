/*
 * Changes live game state from a tester's tap by reaching into the object that owns the state and
 * setting a flag, adding an amount or toggling a scene. Owners are looked up anew on each tap,
 * through Find, a static Manager or a world service, and a missing one is left alone. Switches
 * with a label finish in ShowSwitches, which reads the values back from their owners, so the label
 * shows what was really stored. The notch flag is static and lives here, where DebugController
 * reads it.
 */
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Progression;
using Garnish.Client.Progression.Ads;
using Garnish.Client.Progression.Dailies;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;
using Garnish.Server;
using TutorialManager = Garnish.Client.UI.Tutorial.Tutorial;

namespace Garnish.Client.UI.Debug;

/// <summary>The debug menu's buttons: quick changes to the game's state for testers.</summary>
public sealed class DebugButtonFuncUtility : Component
{
    public const int CurrencyStep = 1000;
    /// <summary>
    /// Must match, letter case included, the id under which an active DebugRegister has offered its
    /// callback; with no match RunDebugId only logs.
    /// </summary>
    public const string CameraSettingsId = "CameraSettings";

    public Text? tutorialToggleText;
    public Text? iphoneNotchText;
    public Text? fastModeText;
    public Text? socialFrameText;

    /// <summary>The simulated screen notch of the safe-area display.</summary>
    public static bool simulateNotch;

    protected override void Start() => ShowSwitches();

    public void CloseDebugMenu() => ToggleScene(ScenesList.DebugPopup);

    public void AddGold() => Wallet?.UpdatePlayerCurrency(CurrencyType.gold, CurrencyStep, "DebugGold", TransactionType.undefined);

    public void AddDiamond() => Wallet?.UpdatePlayerCurrency(CurrencyType.diamond, CurrencyStep, "DebugDiamonds", TransactionType.undefined);

    public void AddTicket() => Wallet?.UpdatePlayerCurrency(CurrencyType.ticket, CurrencyStep, "DebugTicket", TransactionType.undefined);

    public void RemoveAllCurrency()
    {
        if (Wallet is not { } wallet) return;
        foreach (var (type, source) in new[] { (CurrencyType.diamond, "DebugRemoveDiamond"), (CurrencyType.gold, "DebugRemoveGold"), (CurrencyType.ticket, "DebugRemoveTicket") })
        {
            // The balance is read per currency and taken off whole: 2500 is posted as a change of
            // -2500, while zero or less posts nothing.
            var balance = wallet.RetrieveCurrency(type);
            if (balance > 0)
                wallet.UpdatePlayerCurrency(type, -balance, source, TransactionType.undefined);
        }
    }

    public void CheatLevel() => Find<ProfileMono>(ProfileMono.IsBeingDestroyed())?.AddExp();

    public void ShowAllChallenges() => SetShowAll(true);

    public void ShowScheduledChallenges() => SetShowAll(false);

    public void ToggleCheatWeek() => Challenges?.ToggleCheatWeek();

    public void SkipWeeklyDay() => Challenges?.NextWeekItem();

    public void ToggleTestDeadline()
    {
        if (Challenges is { } challenges) challenges.isTestDeadline = !challenges.isTestDeadline;
    }

    public void ToggleTutorial()
    {
        if (Find<TutorialManager>(TutorialManager.IsBeingDestroyed()) is not { } tutorial) return;
        // Passes the opposite of the present progress, so a tutorial with progress is asked to
        // turn off and one without to turn on. The label is refreshed afterwards because it reads
        // HasTutorialProgress again.
        tutorial.CheatEnableTutorial(!tutorial.HasTutorialProgress);
        ShowSwitches();
    }

    public void ToggleTutorialPopup() => ToggleScene(ScenesList.TutorialPopupText);

    public void ShowRatingPopup()
    {
        // The debug menu is toggled away first, then the popup is toggled directly. RatingMono's
        // PromptRoutine does not run for this, so its event and prompt counts are not touched
        // here.
        ToggleScene(ScenesList.DebugPopup);
        ToggleScene(ScenesList.RatingPopup);
    }

    public void TogglePlatingScene() => ToggleScene(ScenesList.PlatingScene);

    public void ToggleDailiesCheat()
    {
        if (Find<DailiesMono>(DailiesMono.IsBeingDestroyed()) is { } dailies) dailies.cheatDailies = !dailies.cheatDailies;
    }

    public void InviteInc()
    {
        // The override rests at -1, meaning the real count applies. Math.Max lifts the first tap
        // from 0 to 1, so the taps run -1, 1, 2, 3 and zero invites is skipped.
        if (DebugMenuUtility.Manager is { } debug) debug.invitesOverride = Math.Max(1, debug.invitesOverride + 1);
    }

    public void InviteReset()
    {
        if (DebugMenuUtility.Manager is { } debug) debug.invitesOverride = -1;
    }

    public void ToggleIphoneNotch()
    {
        // The flag must flip before ShowSafeArea, which reads it: with the notch on, the area
        // starts at 90 and its height reads 1920 - 90 = 1830.
        simulateNotch = !simulateNotch;
        ShowSwitches();
        World.FindObjectOfType<DebugController>()?.ShowSafeArea();
    }

    /// <summary>Frames the first plate of every feed section, to see the frame without an own plate there.</summary>
    public void ToggleSocialFrame()
    {
        if (SocialFeed is { } feed)
            feed.cheatFeedFrame = !feed.cheatFeedFrame;
        ShowSwitches();
    }

    /// <summary>
    /// Asks only the manager collection, without the world search that Find falls back to; null
    /// when no feed is registered.
    /// </summary>
    private static Social.SocialFeed? SocialFeed => ManagerCollections.Instance?.Get<Social.SocialFeed>();

    public void ToggleAds() => Find<AdsMono>(AdsMono.IsBeingDestroyed())?.PlayAdDebug();

    public void GetBestEntries()
    {
        if (FirebaseMono.IsBeingDestroyed() || World.FindObjectOfType<FirebaseMono>() is not { } backend) return;
        // The answer comes through the callback: a non-empty error string means failure, and a
        // null list is logged as 0 entries.
        backend.GetBestEntries((error, entries) =>
            Log.Info(error.Length > 0 ? $"[DebugButtonFuncUtility] best entries: {error}" : $"[DebugButtonFuncUtility] best entries: {entries?.Count ?? 0}"), false);
    }

    public void OpenCameraSettings() => DebugMenuUtility.Manager?.RunDebugId(CameraSettingsId);

    public void PlaySampleAudio() => PlayOnMenu("english");

    public void PlayFrenchAudio() => PlayOnMenu("frances");

    public void RunTutorial1() => Log.Error("SampleScene must be loaded first!");

    /// <summary>The built-in server's fast mode (a day is a minute): new runs follow it at once.</summary>
    public void ToggleServerFastMode()
    {
        // Without a GarnishServerHost service there are no settings here to flip, so the tap ends
        // in a warning and the label keeps its text.
        if (World.GetService<GarnishServerHost>() is not { } server)
        {
            Log.Warning("[DebugButtonFuncUtility] the game plays against an outside backend; its fast mode is the backend's own");
            return;
        }
        server.Settings.FastMode = !server.Settings.FastMode;
        Log.Info($"[DebugButtonFuncUtility] built-in server fast mode: {OnOff(server.Settings.FastMode)}");
        ShowSwitches();
    }

    /// <summary>
    /// Runs at start and again after a labelled switch changes. A missing tutorial or feed shows as
    /// Off, because a null compared with true is false; a missing server gets a text of its own.
    /// </summary>
    private void ShowSwitches()
    {
        if (tutorialToggleText is not null)
            tutorialToggleText.Value = "Tutorial Toggle: " + OnOff(Find<TutorialManager>(TutorialManager.IsBeingDestroyed())?.HasTutorialProgress == true);
        if (iphoneNotchText is not null)
            iphoneNotchText.Value = "Toggle Iphone Notch: " + OnOff(simulateNotch);
        if (socialFrameText is not null)
            socialFrameText.Value = "Social feed frame: " + OnOff(SocialFeed?.cheatFeedFrame == true);
        if (fastModeText is not null)
            fastModeText.Value = World.GetService<GarnishServerHost>() is { } server ? "Server Fast Mode: " + OnOff(server.Settings.FastMode) : "Server Fast Mode: outside backend";
    }

    private void PlayOnMenu(string track)
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayTrack(track, GameObject);
    }

    private void SetShowAll(bool showAll)
    {
        if (Challenges is { } challenges) challenges.isShowAllChallenges = showAll;
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private Player? Wallet => Player.Manager;

    private ChallengeMono? Challenges => Find<ChallengeMono>(ChallengeMono.IsBeingDestroyed());

    /// <summary>
    /// The conditional binds last: shutting down gives null at once, otherwise the registered
    /// manager is taken and, failing that, one found in the world. Callers pass the flag in because
    /// a static IsBeingDestroyed cannot be called through a T known only as a Component.
    /// </summary>
    private T? Find<T>(bool shuttingDown) where T : Component =>
        shuttingDown ? null : ManagerCollections.Instance?.Get<T>() ?? World.FindObjectOfType<T>();

    private static void ToggleScene(ScenesList scene)
    {
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.TryToggleScene(scene, false, false, false);
    }
}
