/*
 * Keeps each saved value in a dictionary under its save name, while the flags hold what a test
 * sets.
 */
using Garnish.Client.Core;
using Garnish.Client.Storage;

namespace Garnish.Client.Tests.Core;

/// <summary>The cloud player-data map of the backend, kept in memory.</summary>
internal sealed class CloudSaveDouble : IManager, ICloudSaveMirror
{
    public Dictionary<string, object?> Values { get; } = new();
    public bool cloudSaveIsLoaded { get; set; }
    public bool IsShuttingDown { get; set; }

    public void SaveToFirebase<T>(T value, string saveName) => Values[saveName] = value;
    public bool SaveDoesFileExist(string saveName) => Values.ContainsKey(saveName);
    /// <summary>
    /// An unknown name gives default; a stored value of an incompatible type makes the cast throw.
    /// </summary>
    public T? LoadFromFirebase<T>(string saveName) => Values.TryGetValue(saveName, out var value) ? (T?)value : default;
}
