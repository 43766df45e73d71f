namespace Garnish.Client.Core;

/// <summary>
/// The backend manager as the boot sequence sees it: started once the version check has matched. It signs in
/// and loads the cloud save, then reports <see cref="Storage.ICloudSaveMirror.cloudSaveIsLoaded"/>.
/// </summary>
public interface IBackendStart
{
    void Init();
}
