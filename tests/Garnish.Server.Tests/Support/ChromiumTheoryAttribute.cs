namespace Garnish.Server.Tests.Support;

/// <summary>A theory that drives the console in Chromium: skipped, with the reason, where there is none.</summary>
public sealed class ChromiumTheoryAttribute : TheoryAttribute
{
    public ChromiumTheoryAttribute()
    {
        if (Chromium.SkipReason is { } reason)
            Skip = reason;
    }
}
