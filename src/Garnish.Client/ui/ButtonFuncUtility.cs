using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.UI;

/// <summary>
/// What scene buttons call: each operation plays the click where it should and forwards to the scene navigator,
/// so buttons never reach managers themselves. Screens are built in code, so the operations need no instance.
/// </summary>
public static class ButtonFuncUtility
{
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

    /// <summary>Closes the exit prompt.</summary>
    public static void CloseExitScreen()
    {
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.TryToggleScene(ScenesList.Exit, false, false, false);
    }

    /// <summary>Back to the challenge list through the loading screen.</summary>
    public static void OpenLoadingBar()
    {
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.OpenLoadingBar();
    }

    /// <summary>Opens the settings panel over the current screen.</summary>
    public static void OpenSettings()
    {
        PlayButtonSound(AudioMono.ButtonClickTrack);
        Settings.SettingsController.Open();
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

    /// <summary>Quits the game.</summary>
    public static void ExitApp() => World.Current?.RequestQuit();

    /// <summary>Plays a named sound.</summary>
    public static void PlayButtonSound(string track)
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(track);
    }
}
