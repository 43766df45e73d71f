using Garnish.Client.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.UI;

/// <summary>
/// The exit prompt, opened by the back key: it asks whether to quit the game, or, on the plating screen once
/// the tutorial is past its first steps, whether to leave the challenge.
/// </summary>
public sealed class ExitController : AnimatedPopup
{
    // The tutorial's first steps happen on the plating screen; leaving it then would strand the tutorial.
    private const int TutorialStepsBeforeLeaving = 3;

    public GameObject? quitGameCanvas;
    public GameObject? quitChallengeCanvas;

    protected override void Start()
    {
        var plating = !SceneMono.IsBeingDestroyed() && SceneMono.Manager is { CurrentScene: ScenesList.PlatingScene };
        var tutorialIndex = World.GetService<IShellSources>()?.TutorialProgressIndex ?? int.MaxValue;
        var leaveChallenge = plating && tutorialIndex > TutorialStepsBeforeLeaving;
        quitGameCanvas?.SetActive(!leaveChallenge);
        quitChallengeCanvas?.SetActive(leaveChallenge);
        PlayOpen();
    }

    /// <summary>The prompt's "no": it closes.</summary>
    public void CloseExitScreen()
    {
        if (isAnimating) return;
        ButtonFuncUtility.PlayButtonSound(Audio.AudioMono.ButtonClickTrack);
        PlayClose();
    }

    /// <summary>The quit-challenge face's "yes": back to the challenge list through the loading screen.</summary>
    public void LeaveChallenge()
    {
        if (isAnimating) return;
        ButtonFuncUtility.PlayButtonSound(Audio.AudioMono.ButtonClickTrack);
        ButtonFuncUtility.OpenLoadingBar();
        PlayClose();
    }

    public override void CloseCallback()
    {
        base.CloseCallback();
        ButtonFuncUtility.CloseExitScreen();
    }
}
