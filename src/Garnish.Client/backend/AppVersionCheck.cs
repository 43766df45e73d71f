namespace Garnish.Client.Backend;

/// <summary>The outcome of the start-up version and connection check.</summary>
public enum AppVersionCheck
{
    None = 0,
    NoConnection = 1,
    Mismatch = 2,
    Match = 3,
}
