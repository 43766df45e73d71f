namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>A sound test that records PulseAudio's null sink: skipped, with the reason, where it is missing.</summary>
public sealed class NullSinkTheoryAttribute : TheoryAttribute
{
    public NullSinkTheoryAttribute()
    {
        if (Environments.NoNullSinkReason is { } reason)
            Skip = reason;
    }
}
