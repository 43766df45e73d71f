namespace Garnish.Tests.Shared;

/// <summary>The real clock set back or forward by <see cref="Offset"/>, which a test moves to let days pass at once.</summary>
public sealed class ShiftedClock(TimeSpan offset) : TimeProvider
{
    public TimeSpan Offset { get; set; } = offset;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Offset;
}
