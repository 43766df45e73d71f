using Garnish.Engine.Templates;

namespace Garnish.Engine.World2D;

/// <summary>Registers the 2D world's components for templates.</summary>
public static class World2DModule
{
    /// <summary>Adds <see cref="SpriteRenderer"/>, <see cref="Camera2D"/>, <see cref="BoxTouchArea"/> and <see cref="OutlineTouchArea"/>.</summary>
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<SpriteRenderer>();
        registry.Register<Camera2D>();
        registry.Register<BoxTouchArea>();
        registry.Register<OutlineTouchArea>();
    }
}
