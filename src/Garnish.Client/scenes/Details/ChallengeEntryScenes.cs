using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes.Details;

/// <summary>The screens between the challenge list and the plating table.</summary>
public static class ChallengeEntryScenes
{
    public static void Register(SceneManager scenes)
    {
        ChallengeDetailsPopupScene.Register(scenes);
        ChallengeLoadingScreenScene.Register(scenes);
        Plating.PlatingScene.Register(scenes);
    }
}
