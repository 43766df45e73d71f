using Garnish.Engine.Templates;

namespace Garnish.Engine.Audio;

/// <summary>Registers the audio components for templates.</summary>
public static class AudioModule
{
    /// <summary>Adds <see cref="AudioSource"/>.</summary>
    public static void Register(ComponentRegistry registry) => registry.Register<AudioSource>();
}
