using Garnish.Engine.Objects;

namespace Garnish.Engine.Loop;

/// <summary>An engine system updated once per frame after the game's own updates (animators, tweens, layout).</summary>
public interface IFrameSystem
{
    void Update(World world, float deltaTime);
}
