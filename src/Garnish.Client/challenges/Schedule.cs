namespace Garnish.Client.Challenges;

/// <summary>A challenge period; two of its fields are rewritten in memory from the backend's schedule.</summary>
public class Schedule
{
    /// <summary>Minutes a pressure test allows (participation schedule only).</summary>
    public float timerDuration;

    public double daysDuration;
    public string periodStart = "";

    /// <summary>End of the participation period as date-time text.</summary>
    public string periodEnd = "";
}
