using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Loop;

/// <summary>One pass of drawing (the 2D world through its cameras, the UI canvases); lower orders draw first.</summary>
public interface IDrawStage
{
    int Order { get; }
    void Draw(World world, IGraphicsDevice device);
}
