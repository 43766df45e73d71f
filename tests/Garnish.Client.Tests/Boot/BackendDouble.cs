using Garnish.Client.Core;
using Garnish.Client.Storage;

namespace Garnish.Client.Tests.Boot;

/// <summary>The backend manager of the boot scene: counts its starts; the test says when the cloud save has loaded.</summary>
public sealed class BackendDouble : MonoManager<BackendDouble>, IBackendStart, ICloudSaveMirror
{
    public int Starts { get; private set; }
    public bool cloudSaveIsLoaded { get; set; }
    public bool IsShuttingDown => IsBeingDestroyed();

    public void Init() => Starts++;

    public void SaveToFirebase<T>(T value, string saveName) { }
    public bool SaveDoesFileExist(string saveName) => false;
    public T? LoadFromFirebase<T>(string saveName) => default;
}
