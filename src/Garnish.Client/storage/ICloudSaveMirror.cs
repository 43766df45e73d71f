namespace Garnish.Client.Storage;

/// <summary>
/// The in-memory cloud copy of the player data that every saved value is mirrored into, under its save name.
/// The backend manager implements it and registers with the manager registry; reads prefer this copy.
/// </summary>
public interface ICloudSaveMirror
{
    /// <summary>True once the player's cloud record has been read, or its read has timed out.</summary>
    bool cloudSaveIsLoaded { get; }

    /// <summary>True while the backend manager is shutting down; nothing is handed to it then.</summary>
    bool IsShuttingDown { get; }

    /// <summary>Stores <paramref name="value"/> in the cloud copy under <paramref name="saveName"/>.</summary>
    void SaveToFirebase<T>(T value, string saveName);

    /// <summary>Whether the cloud copy holds <paramref name="saveName"/>.</summary>
    bool SaveDoesFileExist(string saveName);

    /// <summary>The value the cloud copy holds under <paramref name="saveName"/>, or the default of T.</summary>
    T? LoadFromFirebase<T>(string saveName);
}
