namespace Garnish.Client.Tests.Backend;

/// <summary>A server clock the test sets by hand, so that a run's windows open when the test says.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}
