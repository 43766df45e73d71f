namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>A test that opens a window: skipped, with the reason, where there is no X display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Environments.HasDisplay)
            Skip = Environments.NoDisplayReason;
    }
}
