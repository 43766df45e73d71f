/*
 * Fills the world's scene manager with a builder for each screen, so that scenes can later be
 * opened by name. Most areas have a Register method of their own that is called from here, while
 * the restart scene is small enough to be built in place. Two steps depend on services: templates
 * need a GameRuntime, and the debug popup needs an enabled DebugMenuAccess.
 */
using Garnish.Client.Core;
using Garnish.Client.Scenes.Boot;
using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes;

/// <summary>Every scene of the game by name; each screen's builder is added here as its code lands.</summary>
public static class SceneCatalog
{
    public static void Register(World world)
    {
        // Plating tables, plates and pins come from templates that name the game's components.
        if (world.GetService<Engine.Hosting.GameRuntime>() is { } runtime)
            Client.Plating.PlatingTemplates.Register(runtime.Registry);
        var scenes = world.Scenes;
        BootLoaderScene.Register(scenes);
        scenes.Register(Restarter.SceneName, _ =>
        {
            new GameObject(Restarter.SceneName).AddComponent<Restarter>();
            return null;
        });
        Challenges.ChallengeScene.Register(scenes);
        Shell.ShellScenes.Register(world);
        Dailies.DailyRewardPopupScene.Register(scenes);
        Ads.AdPointsScene.Register(scenes);
        Ads.HouseAdScene.Register(scenes);
        Shop.ShopScenes.Register(scenes);
        Profile.ProfileScenes.Register(scenes);
        Judging.JudgingScenes.Register(scenes);
        Social.FeedScenes.Register(scenes);
        Details.ChallengeEntryScenes.Register(scenes);
        Tutorial.TutorialPopupTextScene.Register(scenes);
        Settings.SettingsPanelScene.Register(scenes);
        Rating.RatingPopupScene.Register(scenes);
        Help.HelpScenes.Register(scenes);
        Standings.StandingsScenes.Register(scenes);
        // The access is read once, during registration; a missing service and a disabled one both
        // leave the debug popup without a builder.
        if (world.GetService<UI.Debug.DebugMenuAccess>() is { Enabled: true })
            Debug.DebugPopupScene.Register(scenes);
    }
}
