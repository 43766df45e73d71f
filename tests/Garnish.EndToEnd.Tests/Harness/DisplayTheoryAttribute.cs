namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>A table of window cases: skipped, with the reason, where there is no X display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Environments.HasDisplay)
            Skip = Environments.NoDisplayReason;
    }
}
