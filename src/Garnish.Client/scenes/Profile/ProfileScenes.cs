using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes.Profile;

/// <summary>The profile's screens: the profile tab and the reward road.</summary>
public static class ProfileScenes
{
    public static void Register(SceneManager scenes)
    {
        ProfileMainScene.Register(scenes);
        ProfileLevelUpScene.Register(scenes);
    }
}
