using Garnish.Client.Core;
using Garnish.Engine.Objects;
using TutorialManager = Garnish.Client.UI.Tutorial.Tutorial;

namespace Garnish.Client.Plating;

/// <summary>
/// What plating asks of the tutorial: whether its plating lesson runs (the stage that restricts picking, the
/// pins and the camera), whether the main tutorial is still in progress, and telling the script what happened.
/// </summary>
public static class PlatingLesson
{
    /// <summary>The tutorial stage of the plating lesson.</summary>
    public const int TutorialIndex = 2;

    /// <summary>The tutorial is at the plating lesson's stage.</summary>
    public static bool IsRunning => Tutorial() is { tutorialIndex: TutorialIndex };

    /// <summary>The main tutorial is switched on and not complete.</summary>
    public static bool TutorialInProgress => Tutorial() is { HasTutorialProgress: true };

    /// <summary>Tells the running tutorial script that something happened on the plating screen.</summary>
    public static void Post(string eventName) => Tutorial()?.SendEvent(eventName);

    // Looked up without the accessor's error line: a world without a tutorial simply has no lesson.
    private static TutorialManager? Tutorial() =>
        TutorialManager.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<TutorialManager>() ?? World.Current?.FindObjectOfType<TutorialManager>();
}
