using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using TutorialManager = Garnish.Client.UI.Tutorial.Tutorial;

namespace Garnish.Client.UI;

/// <summary>
/// What scene buttons call: each operation plays the click where it should and forwards to the scene navigator,
/// so buttons never reach managers themselves. Screens are built in code, so the operations need no instance.
/// </summary>
public static class ButtonFuncUtility
{
    // The first save of an attempt counts the minutes used as the clock would show them at its start.
    private const float FirstSaveMinutes = 61;

    /// <summary>The tutorial's event for a step button pressed, followed by the step's name.</summary>
    public const string StepPressedEvent = "PlatingStepPressed_";

    /// <summary>Held from a tab press until the tab switch has finished; presses meanwhile are ignored.</summary>
    public static bool switchTabLocked;

    /// <summary>Switches to the tab screen named <paramref name="sceneName"/>, unless a switch is still running.</summary>
    public static void SwitchTabScene(string sceneName)
    {
        if (switchTabLocked) return;
        PlayButtonSound(AudioMono.ButtonClickTrack);
        switchTabLocked = true;
        if (SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { } scenes)
        {
            switchTabLocked = false;
            return;
        }
        scenes.SwitchTabScene(sceneName);
    }

    /// <summary>Opens the exit prompt, as the back key does.</summary>
    public static void OpenExitScreen()
    {
        PlayButtonSound(AudioMono.ButtonClickTrack);
        if (!UpdateMono.IsBeingDestroyed())
            UpdateMono.Manager?.OpenExitPrompt();
    }

    /// <summary>Closes the exit prompt.</summary>
    public static void CloseExitScreen()
    {
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.TryToggleScene(ScenesList.Exit, false, false, false);
    }

    /// <summary>Back to the challenge list through the loading screen, leaving the challenge: its food effects are cleared.</summary>
    public static void OpenLoadingBar()
    {
        if (!AnalyticsMono.IsBeingDestroyed())
            World.Current?.FindObjectOfType<AnalyticsMono>()?.LogEvent(ExitChallengeController.ExitEvent);
        ClearEffectsUsed();
        Scenes?.OpenLoadingBar();
    }

    /// <summary>Opens or closes the challenge details popup.</summary>
    public static void ToggleChallengeDetails()
    {
        PlayButtonSound(AudioMono.ButtonClickTrack);
        Scenes?.TryToggleScene(ScenesList.ChallengeDetailsPopup, false, false, false);
    }

    public static void OpenChallengeDetails()
    {
        PlayButtonSound(AudioMono.ButtonClickTrack);
        Scenes?.OpenChallengeDetails();
    }

    public static void CloseChallengeDetails()
    {
        PlayButtonSound(AudioMono.ButtonClickTrack);
        Scenes?.CloseChallengeDetails();
    }

    /// <summary>Pays the entry of the selected challenge (a running attempt resumes for free) and starts its loading.</summary>
    public static void OpenChallengeLoading()
    {
        if (!ChallengeMono.IsBeingDestroyed())
            ChallengeMono.Manager?.ConsumeCost();
    }

    /// <summary>Straight to plating, without the intro.</summary>
    public static void OpenChallengeLoadingBar() => Scenes?.OpenChallengeLoadingBar();

    public static void EnterRewardRoad() => Scenes?.ExitMainScene(ScenesList.ProfileLevelUp, true);

    public static void ExitRewardRoad() => Scenes?.EnterMainScene(ScenesList.ProfileMain, ActiveNavTab.Profile);

    public static void CloseJudgingEntry() => Scenes?.EnterMainScene(ScenesList.JudgingScene, ActiveNavTab.Judging);

    /// <summary>Shows the plating table below the intro; the attempt gets its first save when it has none yet.</summary>
    public static void OpenPlating()
    {
        Scenes?.OpenPlatingScene();
        if (ChallengeMono.IsBeingDestroyed() || ChallengeMono.Manager is not { } challenges || DataStorage.Manager is not { } storage) return;
        var id = challenges.GetCurrChallengeId();
        if (id.Length > 0 && !storage.DoesFileExist(id, ".dat"))
            storage.SaveChallengeData(id, FirstSaveMinutes - challenges.GetRemainingTime(), 0, false);
    }

    /// <summary>Forgets the food effects placed on this visit's table.</summary>
    public static void ClearEffectsUsed()
    {
        if (!FoodInventoryMono.IsBeingDestroyed())
            World.Current?.FindObjectOfType<FoodInventoryMono>()?.ClearAllEffects();
    }

    /// <summary>Shares the plate just submitted: its picture into the pictures folder, the message on the clipboard.</summary>
    public static void SharePlate(GameObject? spinner) => DesktopShare.Share(DesktopShare.Kind.SubmittedPlate, spinner);

    /// <summary>Shares the profile picture the same way.</summary>
    public static void ShareProfilePic(GameObject? spinner) => DesktopShare.Share(DesktopShare.Kind.ProfilePic, spinner);

    /// <summary>Starts the main tutorial again from its challenge step.</summary>
    public static void LoadLastTutorial()
    {
        if (!TutorialManager.IsBeingDestroyed())
            World.Current?.FindObjectOfType<TutorialManager>()?.ResetTutorialFromChallenge();
    }

    /// <summary>Opens the settings panel over the current screen.</summary>
    public static void OpenSettings()
    {
        PlayButtonSound(AudioMono.ButtonClickTrack);
        Settings.SettingsController.Open();
    }

    /// <summary>Opens the past challenges over the challenge list.</summary>
    public static void OpenPastChallenges()
    {
        PlayButtonSound(AudioMono.ButtonClickTrack);
        Social.PastChallengesController.Open();
    }

    /// <summary>Opens the leaderboard over the challenge list.</summary>
    public static void OpenLeaderboard()
    {
        PlayButtonSound(AudioMono.ButtonClickTrack);
        Social.LeaderboardController.Open();
    }

    /// <summary>Answers the rating prompt with <paramref name="val"/> and closes it.</summary>
    public static void RatingButton(int val)
    {
        PlayButtonSound(AudioMono.ButtonClickTrack);
        AnswerRating(val);
    }

    /// <summary>Hands the answer to the rating manager and closes the prompt, without a click of its own.</summary>
    public static void AnswerRating(int val)
    {
        if (!Rating.RatingMono.IsBeingDestroyed())
            Rating.RatingMono.Manager?.ButtonClick(val);
        if (!SceneMono.IsBeingDestroyed() && SceneMono.Manager is { } scenes && scenes.CheckSceneIfLoaded(ScenesList.RatingPopup))
            scenes.CloseScene(ScenesList.RatingPopup);
    }

    /// <summary>Lets go of the backend and quits the game.</summary>
    public static void ExitApp()
    {
        if (!FirebaseMono.IsBeingDestroyed())
            World.Current?.FindObjectOfType<FirebaseMono>()?.ReleaseApp();
        World.Current?.RequestQuit();
    }

    private static SceneMono? Scenes => SceneMono.IsBeingDestroyed() ? null : SceneMono.Manager;

    /// <summary>A button that brings the picker back for the selected pin.</summary>
    public static void OpenFoodList() => PlatingState()?.UpdatePlatingState(Plating.PlatingState.FoodListOpen);

    /// <summary>The picker's close button.</summary>
    public static void CloseFoodList() => PlatingState()?.UpdatePlatingState(Plating.PlatingState.FoodListClosed);

    /// <summary>The delete button: the selected pin lets go of its food.</summary>
    public static void DeleteFoodItem() => PlatingState()?.DeleteFood();

    /// <summary>The deconstruct button (true) and its close button (false).</summary>
    public static void OpenDeconstructMode(bool isOpen) => PlatingState()?.DeconstructMode(isOpen);

    /// <summary>The recentre button: the table goes back home.</summary>
    public static void ResetPlatingPos() => PlatingState()?.ResetPosPlatingObj();

    /// <summary>A step button. The tutorial leads the steps itself: it only hears that the button was pressed.</summary>
    public static void TryUpdatePlateSequence(Plating.PlatingSequence val)
    {
        if (Plating.PlatingLesson.TutorialInProgress)
        {
            Plating.PlatingLesson.Post(StepPressedEvent + val);
            return;
        }
        PlayButtonSound(AudioMono.ButtonClickTrack);
        PlatingState()?.TryUpdatePlateSequence(val, true);
    }

    /// <summary>The submit button: the step moves on at the end of the frame, once the photograph is taken.</summary>
    public static void DelayedSubmitSequence()
    {
        if (PlatingState() is { } plating)
            ManagerCollections.Instance?.StartRoutine(plating.DelayGoToSubmitCR(true));
    }

    private static Plating.Plating? PlatingState() => Plating.Plating.IsBeingDestroyed() ? null : Plating.Plating.Manager;

    /// <summary>Plays a named sound.</summary>
    public static void PlayButtonSound(string track)
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(track);
    }
}
