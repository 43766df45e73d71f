using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes.Profile;

/// <summary>The profile's screens: the profile tab, the reward road and the profile camera.</summary>
public static class ProfileScenes
{
    public static void Register(SceneManager scenes)
    {
        ProfileMainScene.Register(scenes);
        ProfileLevelUpScene.Register(scenes);
        ProfileCameraScene.Register(scenes);
    }
}
