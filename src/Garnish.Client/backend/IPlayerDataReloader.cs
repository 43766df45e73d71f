namespace Garnish.Client.Backend;

/// <summary>
/// A manager or open screen that holds player data read from the saves; the backend asks it to read them
/// again when the cloud record is replaced (a restore after an account switch, or a change from elsewhere).
/// </summary>
public interface IPlayerDataReloader
{
    /// <summary>Which holder this is; it decides the order and which holders follow the record's listener.</summary>
    PlayerDataHolder Holder { get; }

    /// <summary>Reads the player data again.</summary>
    void ReloadPlayerData();
}
