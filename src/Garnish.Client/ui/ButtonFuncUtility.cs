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

    /// <summary>Back to the challenge list through the loading screen.</summary>
    public static void OpenLoadingBar()
    {
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.OpenLoadingBar();
    }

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

    private static Plating.Plating? PlatingState() => Plating.Plating.IsBeingDestroyed() ? null : Plating.Plating.Manager;

    /// <summary>Quits the game.</summary>
    public static void ExitApp() => World.Current?.RequestQuit();

    /// <summary>Plays a named sound.</summary>
    public static void PlayButtonSound(string track)
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(track);
    }
}
