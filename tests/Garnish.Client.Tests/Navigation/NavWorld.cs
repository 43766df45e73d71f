using Garnish.Client.Core;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Navigation;

/// <summary>
/// A headless game with the scene and update managers and a blank scene for every screen but the missing ones
/// (by default the purchase popup); counts each scene's builds.
/// </summary>
internal sealed class NavWorld : IDisposable
{
    public NavWorld(params ScenesList[] missing)
    {
        if (missing.Length == 0)
            missing = [ScenesList.PurchasePopup];
        using (World.MakeCurrent())
        {
            foreach (var scene in Enum.GetValues<ScenesList>().Where(s => s != ScenesList.None && !missing.Contains(s)))
                World.Scenes.Register(scene.ToString(), _ =>
                {
                    Builds[scene] = Builds.GetValueOrDefault(scene) + 1;
                    new GameObject(scene + "Root");
                    return null;
                });
            Scenes = new GameObject("SceneMono").AddComponent<SceneMono>();
            Updates = new GameObject("UpdateMono").AddComponent<UpdateMono>();
        }
        Game.Step();
    }

    public HeadlessGame Game { get; } = new();
    public World World => Game.World;
    public SceneMono Scenes { get; }
    public UpdateMono Updates { get; }
    public Dictionary<ScenesList, int> Builds { get; } = new();

    public bool IsLoaded(ScenesList scene) => World.Scenes.IsSceneLoaded(scene.ToString());

    public void Run(Action action)
    {
        using (World.MakeCurrent()) action();
    }

    public void WaitLoaded(ScenesList scene) => Game.WaitUntil(() => IsLoaded(scene), 120, scene.ToString());

    public void Dispose() => Game.Dispose();
}
