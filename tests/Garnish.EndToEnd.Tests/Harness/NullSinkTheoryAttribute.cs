namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>A sound test that records a null sink of its own: skipped, with the reason, where PulseAudio is missing.</summary>
public sealed class NullSinkTheoryAttribute : TheoryAttribute
{
    public NullSinkTheoryAttribute()
    {
        if (Environments.NoSoundServerReason is { } reason)
            Skip = reason;
    }
}
