namespace Garnish.Engine.Audio;

/// <summary>What happened to a source, in the record of a world without sound.</summary>
public enum AudioEventKind
{
    Played,
    Stopped,
    Paused,
    Resumed,
    /// <summary>A clip that does not loop reached its end.</summary>
    Ended,
}
