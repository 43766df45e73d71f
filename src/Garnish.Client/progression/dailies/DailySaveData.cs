namespace Garnish.Client.Progression.Dailies;

/// <summary>Progress through the daily reward sequence, saved as "dailies".</summary>
[Serializable]
public class DailySaveData
{
    /// <summary>Days of the current cycle already claimed: the catalog index of the next day to claim.</summary>
    public int currDayReward;

    /// <summary>The catalog index shown as the first day of the current week.</summary>
    public int startPoint;

    /// <summary>The server date and time of the last claim in the invariant culture's default text; empty before any claim.</summary>
    public string lastClaim = "";
}
