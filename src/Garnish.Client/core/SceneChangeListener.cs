using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;

namespace Garnish.Client.Core;

/// <summary>Base of components that react to scenes loading and unloading while they are active.</summary>
public abstract class SceneChangeListener : Component
{
    protected override void OnEnable()
    {
        World.Scenes.SceneLoaded += OnSceneLoaded;
        World.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDisable()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        World.Scenes.SceneUnloaded -= OnSceneUnloaded;
    }

    protected virtual void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
    }

    protected virtual void OnSceneUnloaded(Scene current)
    {
    }
}
