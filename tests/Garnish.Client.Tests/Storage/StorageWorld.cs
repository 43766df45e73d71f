/*
 * Boots a registry and exposes its DataStorage together with an optional cloud double. AddCloud
 * can also be called later, so a test can save to the device first and meet the cloud afterwards.
 * Dispose ends the booted world.
 */
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Storage;

/// <summary>A booted registry with its save store and, optionally, the cloud map double registered.</summary>
internal sealed class StorageWorld : IDisposable
{
    private readonly BootWorld _boot = new();

    public StorageWorld(bool withCloud = true)
    {
        Storage = _boot.Registry.Get<DataStorage>()!;
        if (withCloud)
            AddCloud();
    }

    public DataStorage Storage { get; }
    public CloudSaveDouble? Cloud { get; private set; }
    public string Folder => Storage.SaveFolder;

    public CloudSaveDouble AddCloud()
    {
        // Marked as loaded from the start, so tests need not wait for it.
        Cloud = new CloudSaveDouble { cloudSaveIsLoaded = true };
        _boot.Registry.RegisterManager(Cloud);
        return Cloud;
    }

    public string DatPath(string name) => Path.Combine(Folder, name + ".dat");

    public void Dispose() => _boot.Dispose();
}
