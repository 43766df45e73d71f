using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;

namespace Garnish.Client.Core;

/// <summary>The only object of the "Restarter" scene: reloads the boot scene alone, which starts the game over.</summary>
public sealed class Restarter : Component
{
    public const string SceneName = "Restarter";

    protected override void Start() => World.Scenes.LoadAsync(nameof(ScenesList.BootLoaderScene), LoadSceneMode.Single);
}
