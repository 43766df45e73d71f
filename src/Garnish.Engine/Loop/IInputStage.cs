using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Loop;

/// <summary>Turns the frame's raw input into touches and routes pointer events; runs first in the frame.</summary>
public interface IInputStage
{
    void Process(InputSnapshot input, World world);
}
