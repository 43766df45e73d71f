namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>A test that runs the game beside a session bus, a notification daemon and a moved clock: skipped where they are missing.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (DesktopTools.MissingReason is { } reason)
            Skip = reason;
    }
}
