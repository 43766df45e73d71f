/*
 * Checks how managers are registered and then reached, either through the registry's Get and
 * GetMono or through the static Manager property of the manager's type. BootWorld supplies the
 * registry, and AddStarted runs the frame in which a scene manager registers. The caches behind
 * Manager outlive a single test, so a test that depends on a manager being absent needs a type
 * that no other test has registered.
 */
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Core;

[Collection(ManagerRegistryCollection.Name)]
public class ManagerLookupTests
{
    [Fact]
    public void A_second_registration_of_a_type_keeps_the_first()
    {
        using var boot = new BootWorld();
        var first = boot.AddStarted<DuplicateMono>();
        // No frame runs after this, so the component has not started and registered itself; the
        // explicit call below is the duplicate registration.
        var second = new GameObject("second").AddComponent<DuplicateMono>();

        boot.Registry.RegisterManager(second);

        Assert.Same(first, boot.Registry.Get<DuplicateMono>());
        Assert.Same(first, boot.Registry.GetMono<DuplicateMono>());
    }

    [Fact]
    public void Get_of_an_unregistered_type_is_empty_without_an_error()
    {
        using var boot = new BootWorld();

        Assert.Null(boot.Registry.Get<NeverRegisteredPlain>());
        Assert.False(Log.Contains(LogLevel.Error, nameof(NeverRegisteredPlain)));
    }

    [Fact]
    public void Registering_something_that_is_not_a_manager_is_an_invalid_cast()
    {
        using var boot = new BootWorld();

        Assert.Throws<InvalidCastException>(() => boot.Registry.RegisterManager(new NotAManager()));
    }

    [Fact]
    public void After_quit_a_scene_manager_lookup_is_empty_while_a_plain_manager_still_answers()
    {
        using var boot = new BootWorld();
        var manager = boot.AddStarted<QuitProbeMono>();
        // Reading Manager before the quit proves that it worked, so the null afterwards comes from
        // the quit and not from a failed lookup.
        Assert.Same(manager, QuitProbeMono.Manager);
        var storage = DataStorage.Manager;
        Assert.NotNull(storage);

        boot.World.Quit();

        Assert.True(QuitProbeMono.IsBeingDestroyed());
        Assert.Null(QuitProbeMono.Manager);
        Assert.True(Log.Contains(LogLevel.Error, "[MonoManager] Instance 'QuitProbeMono' already destroyed. Returning null."));
        // A plain manager is no scene component, so quitting the world does not mark it destroyed
        // and the same instance keeps answering.
        Assert.False(DataStorage.IsBeingDestroyed());
        Assert.Same(storage, DataStorage.Manager);
    }

    [Fact]
    public void After_quit_the_shared_references_answer_their_fallbacks_without_an_error()
    {
        using var boot = new BootWorld();
        var refs = boot.AddStarted<UtilityRef>();
        // The colour differs from default, so the default returned after the quit can only be the
        // fallback.
        refs.goldColorRef = new Engine.Platform.Color32(250, 200, 40, 255);
        Assert.Equal(refs.goldColorRef, UtilityRef.GetCostColor(CurrencyType.gold));

        boot.World.Quit();

        // A balance redrawn by a last cloud echo while the game quits.
        Assert.Equal(default, UtilityRef.GetCostColor(CurrencyType.gold));
        Assert.Null(UtilityRef.GetIconSprite(CurrencyType.gold));
        // A plain Manager lookup after a quit logs this line, as the QuitProbeMono test shows; the
        // shared references must give their fallback without causing it.
        Assert.False(Log.Contains(LogLevel.Error, "Instance 'UtilityRef' already destroyed"));
    }

    [Fact]
    public void A_scene_manager_is_found_in_the_scenes_before_it_registers_and_cached()
    {
        using var boot = new BootWorld();
        var manager = new GameObject("unstarted").AddComponent<SceneFoundMono>();

        // Null here because no frame has run to register the component; Manager still finds it by
        // searching the scenes.
        Assert.Null(boot.Registry.Get<SceneFoundMono>());
        Assert.Same(manager, SceneFoundMono.Manager);
    }

    [Fact]
    public void A_missing_scene_manager_logs_its_error_and_is_found_once_it_exists()
    {
        using var boot = new BootWorld();

        // The failed lookup must not be remembered, or the started manager below would stay
        // hidden.
        Assert.Null(LateMono.Manager);
        Assert.True(Log.Contains(LogLevel.Error, "[MonoManager] LateMono doesn't exist. Please check ManagerCollections if it is listed there"));

        var manager = boot.AddStarted<LateMono>();
        Assert.Same(manager, LateMono.Manager);

        GameObject.Destroy(manager.GameObject);
        boot.Frame();
        var replacement = boot.AddStarted<LateMono>();
        // Destroying one instance must not block its type for good: once a replacement has
        // started, the destroyed mark is cleared.
        Assert.False(LateMono.IsBeingDestroyed());
        Assert.Same(replacement, LateMono.Manager);
    }

    [Fact]
    public void A_plain_manager_asked_for_before_it_exists_is_retried_on_the_next_call()
    {
        using var boot = new BootWorld();

        Assert.Null(LatePlain.Manager);
        Assert.True(Log.Contains(LogLevel.Error, "[Singleton] LatePlain doesn't exist. Please check ManagerCollections if it is listed there"));

        var plain = new LatePlain();
        // A plain manager has no frame that starts it, so it has to be registered by hand.
        boot.Registry.RegisterManager(plain);
        Assert.Same(plain, LatePlain.Manager);
    }

    [Fact]
    public void A_restarted_registry_answers_with_its_own_plain_managers()
    {
        DataStorage? before;
        // The first world is disposed at the end of this statement, before the second boots, so a
        // cached DataStorage would still point at the deleted folder.
        using (var first = new BootWorld())
            before = DataStorage.Manager;
        using var second = new BootWorld();

        var after = DataStorage.Manager;

        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.Equal(second.Paths.DataFolder, after.SaveFolder);
    }
}
