using Garnish.Client.UI;

namespace Garnish.Client.Tests.Shell;

/// <summary>The profile, judging and tutorial managers as the shell sees them, with settable answers.</summary>
internal sealed class ShellSourcesDouble : IShellSources
{
    public bool IsTutorialInProgress { get; set; }
    public int TutorialProgressIndex { get; set; } = int.MaxValue;
    public bool IsShuttingDown { get; set; }
    public int Unclaimed { get; set; }
    public int Results { get; set; }
    public int ResultRequests { get; private set; }

    public int GetUnclaimedCount() => Unclaimed;

    public void RetrieveResultsList(Action<int> onResults)
    {
        ResultRequests++;
        onResults(Results);
    }
}
