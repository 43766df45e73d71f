namespace Garnish.Client.Storage;

/// <summary>Progress of one challenge attempt, saved under the challenge's id.</summary>
[Serializable]
public class ChallengeSaveData
{
    /// <summary>Minutes of the attempt already used.</summary>
    public float minsElapsed;

    /// <summary>Seconds within the current minute already used.</summary>
    public float secsElapsed;

    /// <summary>The challenge id, the same as the save name.</summary>
    public string challengeID = "";

    /// <summary>The attempt ran out of time or was completed.</summary>
    public bool isFinished;
}
