namespace Garnish.Server.Bench;

/// <summary>A clock the bench sets, so a run can be put in its voting window at once.</summary>
internal sealed class SettableClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}
