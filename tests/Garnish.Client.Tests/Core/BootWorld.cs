using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Tests.Core;

/// <summary>A world with a started registry on a boot object, and data and content folders of its own.</summary>
internal sealed class BootWorld : IDisposable
{
    public const float FrameSeconds = 1 / 60f;

    public BootWorld()
    {
        Root = Directory.CreateTempSubdirectory("garnish-client-").FullName;
        Paths = new AppPaths(Path.Combine(Root, "data"), Path.Combine(Root, "content"), Path.Combine(Root, "pictures"));
        Directory.CreateDirectory(Paths.DataFolder);
        Directory.CreateDirectory(BundleFolder);
        World = new World();
        World.SetService(Paths);
        Boot = new GameObject("Boot");
        Registry = Boot.AddComponent<ManagerCollections>();
        Frame();
    }

    public string Root { get; }
    public AppPaths Paths { get; }
    public World World { get; }
    public GameObject Boot { get; }
    public ManagerCollections Registry { get; }
    public string BundleFolder => Path.Combine(Paths.ContentFolder, "AssetBundles");

    /// <summary>Adds a manager component on an object of its own and runs a frame so that it starts.</summary>
    public T AddStarted<T>(Action<T>? setup = null) where T : Component, new()
    {
        var component = new GameObject(typeof(T).Name).AddComponent<T>();
        setup?.Invoke(component);
        Frame();
        return component;
    }

    public void Frame() => World.Update(FrameSeconds);

    public void Dispose()
    {
        if (!World.IsQuitting)
            World.Quit();
        Directory.Delete(Root, recursive: true);
    }
}
