/*
 * Builds the environment the tutorial tests share, in a fixed order: cloud record, storage, the
 * test's own preparation, and only then the tutorial manager that reads them.
 */
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Tutorial;

/// <summary>A booted registry with an in-memory cloud record and the tutorial manager running the shipped script.</summary>
internal sealed class TutorialWorld : IDisposable
{
    /// <summary>
    /// The callback receives storage and cloud before the tutorial exists, which is the only chance
    /// to set what its startup will load.
    /// </summary>
    public TutorialWorld(Action<DataStorage, CloudSaveDouble>? before = null)
    {
        Boot = new BootWorld();
        Cloud = new CloudSaveDouble { cloudSaveIsLoaded = true };
        Boot.Registry.RegisterManager(Cloud);
        Boot.Frame();
        Storage = Boot.Registry.Get<DataStorage>()!;
        before?.Invoke(Storage, Cloud);
        Tutorial = Boot.AddStarted<UI.Tutorial.Tutorial>(t => t.scriptJson = ShippedScript);
        // Waits at most five frames and does not throw if initialisation is still pending, so a
        // test that depends on it should assert isInitialized.
        for (var i = 0; i < 5 && !Tutorial.isInitialized; i++)
            Boot.Frame();
    }

    public BootWorld Boot { get; }
    public CloudSaveDouble Cloud { get; }
    public DataStorage Storage { get; }
    public UI.Tutorial.Tutorial Tutorial { get; }

    public static string ShippedScript => File.ReadAllText(Path.Combine(RepoFolder(), "content", "tutorial", "tutorial_main.json"));

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Boot.Frame();
    }

    public void Dispose() => Boot.Dispose();

    /// <summary>
    /// Climbs from the test binaries until a folder contains content/tutorial, so it works at any
    /// build output depth inside the repository.
    /// </summary>
    private static string RepoFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "tutorial")))
                return dir.FullName;
        throw new DirectoryNotFoundException("content/tutorial not found above the test folder");
    }
}
