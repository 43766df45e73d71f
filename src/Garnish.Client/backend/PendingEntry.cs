namespace Garnish.Client.Backend;

/// <summary>
/// A submitted plate on its way to the server: kept in the save store from the submission until its entry is
/// written (or refused for good), so that neither a lost connection nor a restart loses it. What each step
/// left behind (the picture's address, the entry's key, a write whose answer never came) is kept too, so a
/// retry picks up where the last attempt stopped and an entry is never written twice.
/// </summary>
[Serializable]
public class PendingEntry
{
    public string challengeId = "";

    /// <summary>The schedule id as the submission gave it; empty for a plate outside any run.</summary>
    public string scheduleId = "";

    /// <summary>The entry's own copy of the photograph, so a later plating of the same challenge cannot replace it.</summary>
    public string photoPath = "";

    /// <summary>The storage folder of a plate uploaded as a bots' default; empty for a player's entry.</summary>
    public string customBucket = "";

    /// <summary>The photograph's download address, once uploaded.</summary>
    public string url = "";

    /// <summary>The entry's database key, once made.</summary>
    public string entryId = "";

    /// <summary>An entry write went out; when its answer never came the entry may exist already.</summary>
    public bool writeSent;

    public bool entryWritten;

    /// <summary>When the run stops taking entries (UTC); <see cref="DateTime.MinValue"/> when not known.</summary>
    public DateTime entriesClose;

    // What this run of the game knows of the sending; never saved.
    [NonSerialized] public PendingEntryStatus status;
    [NonSerialized] public string lastError = "";
    [NonSerialized] public float uploadProgress;
    [NonSerialized] public float retryIn;

    /// <summary>The schedule the entry goes under on the server.</summary>
    public string Run => string.IsNullOrEmpty(scheduleId) ? FirebaseMono.NotInSchedule : scheduleId;
}
