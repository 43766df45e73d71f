using Garnish.Client.Core;
using Garnish.Client.Storage;

namespace Garnish.Client.Bench;

/// <summary>A backend manager whose cloud save is loaded the moment it starts: the boot measures only the client.</summary>
public sealed class InstantBackend : MonoManager<InstantBackend>, IBackendStart, ICloudSaveMirror
{
    public bool cloudSaveIsLoaded { get; private set; }
    public bool IsShuttingDown => IsBeingDestroyed();

    public void Init() => cloudSaveIsLoaded = true;

    public void SaveToFirebase<T>(T value, string saveName) { }
    public bool SaveDoesFileExist(string saveName) => false;
    public T? LoadFromFirebase<T>(string saveName) => default;
}
