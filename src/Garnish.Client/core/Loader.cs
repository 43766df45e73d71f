using Garnish.Engine.Objects;

namespace Garnish.Client.Core;

/// <summary>Placed in a scene that leads back to the challenge list: opens the loading bar when it starts.</summary>
public sealed class Loader : Component
{
    protected override void Start()
    {
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.OpenLoadingBar();
    }
}
