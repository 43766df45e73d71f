using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Scenes;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Tests.Shell;

/// <summary>
/// A headless game with the built content, the shell's screens and the game's other registered screens, booted
/// from a boot scene of its own: the registry, the navigator, the frame dispatcher, the audio manager and a
/// backend double that the test tells when the cloud save has loaded, and whatever else the test adds to the
/// boot scene. The version check asks a server double.
/// </summary>
internal sealed class ShellGame : IDisposable
{
    public const string BootSceneName = "ShellTestBoot";

    public ShellGame(VersionServerDouble server, Action? addToBootScene = null)
    {
        Game = new HeadlessGame(BuiltContent.Folder);
        using (World.MakeCurrent())
        {
            World.SetService(new BackendEndpoints(server.ServerUrl));
            World.SetService(UrlOpener.Recording());
        }
        Game.Boot(scenes =>
        {
            SceneCatalog.Register(World);
            if (!scenes.HasBuilder(LoadingScreenScene.Name))
                ShellScenes.Register(World);
            scenes.Register(BootSceneName, _ =>
            {
                new GameObject(nameof(ManagerCollections)).AddComponent<ManagerCollections>();
                new GameObject(nameof(SceneMono)).AddComponent<SceneMono>();
                new GameObject(nameof(UpdateMono)).AddComponent<UpdateMono>();
                new GameObject(nameof(AudioMono)).AddComponent<AudioMono>();
                Backend = new GameObject(nameof(BackendDouble)).AddComponent<BackendDouble>();
                addToBootScene?.Invoke();
                return null;
            });
        }, BootSceneName);
    }

    public HeadlessGame Game { get; }
    public World World => Game.World;
    public BackendDouble Backend { get; private set; } = null!;
    public ManagerCollections Registry => ManagerCollections.Instance!;
    public SceneMono Scenes => World.FindObjectOfType<SceneMono>()!;
    public UpdateMono Updates => World.FindObjectOfType<UpdateMono>()!;

    public bool IsLoaded(string scene) => World.Scenes.IsSceneLoaded(scene);

    public bool IsLoaded(ScenesList scene) => IsLoaded(scene.ToString());

    public void WaitUntilLoaded(ScenesList scene, int frameBudget = 300) =>
        Game.WaitUntil(() => IsLoaded(scene), frameBudget, $"scene {scene} to load");

    /// <summary>Runs the boot up to the challenge tab under the loading screen.</summary>
    public void WaitForChallengeTab() =>
        Game.WaitUntil(() => IsLoaded(ScenesList.ChallengeScene) && IsLoaded(ScenesList.NavigationUiPanel) && Registry.startupConnect != AppVersionCheck.None,
            600, "the challenge tab under the loading screen");

    /// <summary>Lets the cloud save arrive, so start-up completes, and waits for the loading screen to close.</summary>
    public void FinishStartUp()
    {
        WaitForChallengeTab();
        Backend.cloudSaveIsLoaded = true;
        Game.WaitUntil(() => !IsLoaded(ScenesList.LoadingScreen), 300, "the loading screen to close");
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of game time.</summary>
    public void Seconds(float seconds) => Game.Step((int)MathF.Ceiling(seconds / (1 / 60f)));

    public void Dispose() => Game.Dispose();
}
