namespace Garnish.Client.Storage;

/// <summary>Marks the challenge the player entered last.</summary>
[Serializable]
public class ChallengeEntryData
{
    /// <summary>Local time when the record was built.</summary>
    public DateTime entryDate;

    /// <summary>Set once the entry was submitted.</summary>
    public bool finished;

    /// <summary>The challenge id.</summary>
    public string challengeID = "";

    /// <summary>An empty record, for reading files.</summary>
    public ChallengeEntryData()
    {
    }

    /// <summary>An entry of <paramref name="challengeId"/> made now.</summary>
    public ChallengeEntryData(string challengeId)
    {
        entryDate = DateTime.Now;
        challengeID = challengeId;
    }
}
