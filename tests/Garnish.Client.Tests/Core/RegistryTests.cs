/*
 * Covers the registry's three duties: opening content bundles on demand, reporting when
 * pre-initialisation is done, and owning the save store. Each test boots its own BootWorld, whose
 * bundle folder starts empty, and writes the bundle files it needs before or between calls to the
 * accessors. Failures are observed as a null bundle plus a log line, not as exceptions.
 */
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Engine.Bundles;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Core;

[Collection(ManagerRegistryCollection.Name)]
public class RegistryTests
{
    [Fact]
    public void A_missing_bundle_logs_its_name_and_folder_and_is_opened_on_a_later_call()
    {
        using var boot = new BootWorld();

        Assert.Null(boot.Registry.FoodBundle);
        // Joined with forward slashes and a trailing one, to match the logged text exactly;
        // BundleFolder uses Path.Combine and may differ from it on Windows.
        var folder = boot.Paths.ContentFolder + "/AssetBundles/";
        Assert.True(Log.Contains(LogLevel.Information, folder));
        Assert.True(Log.Contains(LogLevel.Error, $"{ManagerCollections.FoodBundleName} doesn't exist in {folder}"));

        // Written only after the failed call, so the accessor must look at the disk again instead
        // of remembering the null. Once open, the same instance is returned.
        TestBundle.Write(Path.Combine(boot.BundleFolder, ManagerCollections.FoodBundleName), ("Tomato", BundleEntryKind.Text, "red"));
        var bundle = boot.Registry.FoodBundle;

        Assert.NotNull(bundle);
        Assert.Equal("red", bundle.LoadText("Tomato", BundleEntryKind.Text));
        Assert.Same(bundle, boot.Registry.FoodBundle);
    }

    [Fact]
    public void A_closed_bundle_is_opened_again_by_its_accessor()
    {
        using var boot = new BootWorld();
        TestBundle.Write(Path.Combine(boot.BundleFolder, ManagerCollections.CoreBundleName), ("x", BundleEntryKind.Text, "1"));
        var first = boot.Registry.CoreBundle!;

        first.Dispose();
        var second = boot.Registry.CoreBundle;

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(second.IsClosed);
    }

    [Fact]
    public void A_damaged_bundle_file_is_an_error_line_and_no_bundle()
    {
        using var boot = new BootWorld();
        // The text is longer than the sixty-four bytes it mentions, so the file is rejected for
        // its content and not for being too short.
        File.WriteAllText(Path.Combine(boot.BundleFolder, ManagerCollections.SoundsBundleName), "not a bundle at all, but long enough to hold a header of sixty-four bytes");

        Assert.Null(boot.Registry.SoundsBundle);
        Assert.True(Log.Contains(LogLevel.Error, $"Bundle {ManagerCollections.SoundsBundleName} in "));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Pre_initialisation_is_done_once_the_cloud_save_is_loaded_and_the_late_managers_exist(bool preloadIsDone, bool cloudSaveIsLoaded, bool expected)
    {
        using var boot = new BootWorld();
        // CloudSaveDouble plays the backend here. Both flags are needed: a loaded cloud save with
        // preloadIsDone false still gives false.
        boot.Registry.RegisterManager(new CloudSaveDouble { cloudSaveIsLoaded = cloudSaveIsLoaded });
        boot.Registry.preloadIsDone = preloadIsDone;

        Assert.Equal(expected, boot.Registry.PreInitIsDone);
    }

    [Fact]
    public void Without_a_backend_manager_pre_initialisation_never_completes()
    {
        using var boot = new BootWorld();
        // With the preload already done, the absent backend is the one thing that can hold
        // completion back.
        boot.Registry.preloadIsDone = true;

        Assert.False(boot.Registry.PreInitIsDone);
    }

    [Fact]
    public void The_registry_creates_the_save_store_and_saves_last_played_when_destroyed()
    {
        using var boot = new BootWorld();
        var storage = boot.Registry.Get<DataStorage>();
        Assert.NotNull(storage);
        var before = DateTime.Now;

        // Quitting destroys the registry, which triggers the save. The store was fetched
        // beforehand and still reads files, and the folder remains until boot is disposed.
        boot.World.Quit();

        Assert.True(storage.DoesFileExist(SaveNames.LastPlayed, ".dat"));
        var lastPlayed = storage.LoadFile<DateTime>(SaveNames.LastPlayed, forceLocal: true);
        // The second of slack admits a stored time without its fraction: 12:00:05.7 saved as
        // 12:00:05 lies above the bound of 12:00:04.7.
        Assert.InRange(lastPlayed, before.AddSeconds(-1), DateTime.Now);
    }
}
