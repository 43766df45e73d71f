namespace Garnish.Client.UI;

/// <summary>
/// What the shell asks of the profile, judging and tutorial managers: the badges of the navigation panel and
/// the face of the exit prompt. Those managers provide it as a world service; without it no badge shows and
/// no tutorial is in progress.
/// </summary>
public interface IShellSources
{
    /// <summary>True while a tutorial runs.</summary>
    bool IsTutorialInProgress { get; }

    /// <summary>How far the tutorial has got.</summary>
    int TutorialProgressIndex { get; }

    /// <summary>True once the judging or tutorial manager is shutting down; results are not asked for then.</summary>
    bool IsShuttingDown { get; }

    /// <summary>The number of reached levels whose rewards are not claimed yet.</summary>
    int GetUnclaimedCount();

    /// <summary>Fetches the judged results waiting to be collected and calls back with their number.</summary>
    void RetrieveResultsList(Action<int> onResults);
}
