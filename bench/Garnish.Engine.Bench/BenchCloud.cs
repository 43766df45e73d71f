using Garnish.Client.Core;
using Garnish.Client.Storage;

namespace Garnish.Engine.Bench;

/// <summary>A backend manager whose cloud save counts as loaded from the start: the bench measures the screens alone.</summary>
public sealed class BenchCloud : MonoManager<BenchCloud>, IBackendStart, ICloudSaveMirror
{
    public bool cloudSaveIsLoaded => true;
    public bool IsShuttingDown => IsBeingDestroyed();

    public void Init() { }

    public void SaveToFirebase<T>(T value, string saveName) { }
    public bool SaveDoesFileExist(string saveName) => false;
    public T? LoadFromFirebase<T>(string saveName) => default;
}
