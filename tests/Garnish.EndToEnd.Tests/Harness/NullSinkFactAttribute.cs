namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>A window test heard through a null sink of its own: skipped where there is no display or no PulseAudio to record.</summary>
public sealed class NullSinkFactAttribute : FactAttribute
{
    public NullSinkFactAttribute()
    {
        if (!Environments.HasDisplay)
            Skip = Environments.NoDisplayReason;
        else if (Environments.NoSoundServerReason is { } reason)
            Skip = reason;
    }
}
