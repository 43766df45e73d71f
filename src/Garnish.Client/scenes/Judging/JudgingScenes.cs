using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes.Judging;

/// <summary>The judging tab, the voting screen and the results screen.</summary>
public static class JudgingScenes
{
    public static void Register(SceneManager scenes)
    {
        JudgingTabScene.Register(scenes);
        VotingScene.Register(scenes);
        ResultsScene.Register(scenes);
    }
}
