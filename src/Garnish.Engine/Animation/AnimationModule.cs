using Garnish.Engine.Templates;

namespace Garnish.Engine.Animation;

/// <summary>Registers the animation components for templates.</summary>
public static class AnimationModule
{
    /// <summary>Adds <see cref="Animator"/> (its controller is given inline in the JSON form of <see cref="AnimatorController"/>).</summary>
    public static void Register(ComponentRegistry registry) => registry.Register<Animator>();
}
