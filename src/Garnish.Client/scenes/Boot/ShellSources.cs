using Garnish.Client.Core;
using Garnish.Client.Progression;
using Garnish.Client.UI;
using TutorialManager = Garnish.Client.UI.Tutorial.Tutorial;

namespace Garnish.Client.Scenes.Boot;

/// <summary>
/// The shell's badges and exit prompt answered by the boot scene's managers: the level rewards from the profile
/// manager, the judged results waiting to be collected from the judging manager, and the tutorial's stage from
/// the tutorial manager.
/// </summary>
public sealed class ShellSources : IShellSources
{
    public bool IsTutorialInProgress => LiveTutorial?.HasTutorialProgress ?? false;

    public int TutorialProgressIndex => LiveTutorial?.tutorialIndex ?? int.MaxValue;

    public bool IsShuttingDown => TutorialManager.IsBeingDestroyed();

    public int GetUnclaimedCount() => ProfileMono.IsBeingDestroyed() ? 0 : Find<ProfileMono>()?.GetUnclaimedCount() ?? 0;

    public void RetrieveResultsList(Action<int> onResults)
    {
        // Before the cloud save is loaded there is no judging manager: no results to show yet.
        if (ManagerCollections.Instance?.Get<global::Garnish.Client.Judging.Judging>() is { } judging)
            judging.RetrieveResultsList(list => onResults(list.Count));
        else
            onResults(0);
    }

    private static TutorialManager? LiveTutorial => TutorialManager.IsBeingDestroyed() ? null : Find<TutorialManager>();

    // Looked up without the accessors' error line: a manager missing from a reduced boot scene means no badge, not a fault.
    private static T? Find<T>() where T : Engine.Objects.Component =>
        ManagerCollections.Instance?.Get<T>() ?? Engine.Objects.World.Current?.FindObjectOfType<T>();
}
