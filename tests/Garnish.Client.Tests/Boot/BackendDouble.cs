using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Storage;

namespace Garnish.Client.Tests.Boot;

/// <summary>
/// The backend manager of the boot scene: counts its starts; the test says when the cloud save has loaded and
/// what the server's mail read answers.
/// </summary>
public sealed class BackendDouble : MonoManager<BackendDouble>, IBackendStart, ICloudSaveMirror, IServerMail
{
    public int Starts { get; private set; }
    public bool cloudSaveIsLoaded { get; set; }
    public bool IsShuttingDown => IsBeingDestroyed();

    /// <summary>The mail the server holds for the player, and the error its read answers ("" for none).</summary>
    public List<JsonObject> serverMail = new();
    public string serverMailError = "";

    public void Init() => Starts++;

    public void SaveToFirebase<T>(T value, string saveName) { }
    public bool SaveDoesFileExist(string saveName) => false;
    public T? LoadFromFirebase<T>(string saveName) => default;

    public void GetPlayerMail(Action<string, IReadOnlyList<JsonObject>> onDone) =>
        onDone(serverMailError, serverMailError.Length > 0 ? [] : serverMail);
}
