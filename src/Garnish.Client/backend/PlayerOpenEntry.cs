namespace Garnish.Client.Backend;

/// <summary>The player's own note of an entry whose challenge still runs.</summary>
public sealed class PlayerOpenEntry
{
    public string scheduleId = "";
    public string dbLink = "";

    // The server puts its time of the write here, in milliseconds since 1970, which needs 64 bits.
    public long timestamp;
}
