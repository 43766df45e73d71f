using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Scenes;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Boot;

/// <summary>
/// The game booted headless from "BootLoaderScene" with the built content, a backend double in the boot
/// frame, and (when given) the address of a version server double. Shell screens not built yet are blank scenes.
/// </summary>
internal sealed class BootGame : IDisposable
{
    public static readonly string[] ShellScenes =
        [nameof(ScenesList.LoadingScreen), nameof(ScenesList.NavigationUiPanel), nameof(ScenesList.NoConnectionPopup), nameof(ScenesList.Exit)];

    public BootGame(Uri? serverUrl, ManualClock? clock = null)
    {
        Game = new HeadlessGame(BuiltContent.Folder);
        using (World.MakeCurrent())
        {
            if (serverUrl is not null) World.SetService(new BackendEndpoints(serverUrl));
            if (clock is not null) World.SetService<TimeProvider>(clock);
            Backend = new GameObject("Backend").AddComponent<BackendDouble>();
        }
        Game.Boot(scenes =>
        {
            SceneCatalog.Register(World);
            foreach (var name in ShellScenes.Where(name => !scenes.HasBuilder(name)))
                scenes.Register(name, _ => { new GameObject(name + "Blank"); return null; });
        }, BootLoaderScene.Name);
        // In the game the backend manager is a boot-scene object and registers as it starts; the double is older than the registry.
        Registry.RegisterManager(Backend);
    }

    public HeadlessGame Game { get; }
    public World World => Game.World;
    public BackendDouble Backend { get; }
    public ManagerCollections Registry => ManagerCollections.Instance!;
    public SceneMono Scenes => World.FindObjectOfType<SceneMono>()!;

    public bool IsLoaded(ScenesList scene) => World.Scenes.IsSceneLoaded(scene.ToString());

    public void WaitForCheck(int frameBudget = 600) =>
        Game.WaitUntil(() => Registry.startupConnect != AppVersionCheck.None, frameBudget, "the version check");

    public void Dispose() => Game.Dispose();
}
