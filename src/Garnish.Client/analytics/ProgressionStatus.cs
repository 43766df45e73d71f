namespace Garnish.Client.Analytics;

/// <summary>Where a progression event stands: a level, step or screen started or completed.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
}
