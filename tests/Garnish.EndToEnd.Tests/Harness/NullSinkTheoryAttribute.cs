namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>A sound test that records a null sink of its own: skipped, with the reason, where PulseAudio cannot be recorded.</summary>
public sealed class NullSinkTheoryAttribute : TheoryAttribute
{
    public NullSinkTheoryAttribute()
    {
        if (Environments.NoPulseReason is { } reason)
            Skip = reason;
    }
}
