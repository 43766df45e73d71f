/*
 * Checks how registered scene builders are run, activated and unloaded as the world is stepped. A
 * builder is registered under a name and either returns null, having done its work in one go, or
 * returns an iterator that is advanced over frames. LoadAsync and UnloadAsync only ask for work,
 * which the following Update calls carry out, while LoadNow needs no Update. Tests watch the
 * result through the operation handle, the scene events and Probe journals.
 */
using System.Collections;
using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;

namespace Garnish.Engine.Tests.Core;

public class SceneTests
{
    private const float Dt = 1 / 60f;

    /// <summary>
    /// The yielded floats are build progress, not waits. The third advance creates "last" and ends
    /// the iterator, so the build takes three frames.
    /// </summary>
    private static IEnumerator ThreeSteps(Scene scene, List<string> journal)
    {
        new GameObject("first").AddComponent(new Probe { Journal = journal, Label = "first" });
        yield return 0.3f;
        yield return 0.6f;
        new GameObject("last");
    }

    [Fact]
    public void Additive_loading_builds_over_frames_holds_activation_and_raises_loaded()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("Shop", s => ThreeSteps(s, journal));
        var loaded = new List<string>();
        world.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);

        var op = world.Scenes.LoadAsync("Shop");
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (var i = 0; i < 5; i++) { world.Update(Dt); progress.Add(op.Progress); }

        // Building fills the first 0.9 of the progress: 0.3 gives 0.27, 0.6 gives 0.54, and the
        // finished build gives 0.9. It stays there for as long as activation is held back.
        Assert.Equal(new[] { 0.27f, 0.54f, 0.9f, 0.9f, 0.9f }, progress.Select(p => MathF.Round(p, 2)));
        Assert.False(world.Scenes.IsSceneLoaded("Shop"));
        // The builder made "first" several frames ago, yet its Awake has not run and Find does not
        // return it until the scene activates.
        Assert.Empty(journal);
        Assert.Null(world.Find("first"));

        op.AllowSceneActivation = true;
        // This one Update activates the scene and also gives its objects their first Start and
        // Update, which is why the journal holds four entries.
        world.Update(Dt);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(world.Scenes.IsSceneLoaded("Shop"));
        Assert.Equal(new[] { "Shop" }, loaded);
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "first.Start", "first.Update" }, journal);
    }

    [Fact]
    public void Scenes_asked_for_together_take_turns_a_frame_each_and_one_held_back_lets_the_others_through()
    {
        var world = new World();
        var built = new List<string>();
        // The loop variable is new in each pass, so each lambda keeps its own name.
        foreach (var name in new[] { "Held", "Tab", "Panel" })
            world.Scenes.Register(name, _ => { built.Add(name); new GameObject(name.ToLowerInvariant()); return null; });

        var held = world.Scenes.LoadAsync("Held");
        held.AllowSceneActivation = false;
        world.Scenes.LoadAsync("Tab");
        world.Scenes.LoadAsync("Panel");
        var loadedAfter = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Frame one builds Held, which then waits; frame two builds and activates Tab, frame
            // three Panel. A held scene gives up its turn once built, so it does not block the
            // queue.
            world.Update(Dt);
            loadedAfter.Add(string.Join(",", new[] { "Held", "Tab", "Panel" }.Where(world.Scenes.IsSceneLoaded)));
        }

        Assert.Equal(new[] { "Held", "Tab", "Panel" }, built);
        Assert.Equal(new[] { "", "Tab", "Tab,Panel" }, loadedAfter);
        held.AllowSceneActivation = true;
        world.Update(Dt);
        Assert.True(world.Scenes.IsSceneLoaded("Held"));
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_and_single_mode_replaces_everything()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("A", _ => { new GameObject("a").AddComponent(new Probe { Journal = journal, Label = "a" }); return null; });
        world.Scenes.Register("B", _ => { new GameObject("b"); return null; });
        world.Scenes.Register("C", _ => { new GameObject("c"); return null; });
        var unloaded = new List<string>();
        world.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);

        world.Scenes.LoadNow("A");
        world.Scenes.LoadNow("B");
        // The request only marks the scene as unloading: "a" can still be found until the next
        // Update, which destroys it and completes the operation.
        var op = world.Scenes.UnloadAsync("A");
        Assert.NotNull(world.Find("a"));
        Assert.True(world.Scenes.IsSceneUnloading("A"));
        Assert.False(world.Scenes.IsSceneUnloading("B"));
        world.Update(Dt);
        Assert.True(op.IsDone);
        Assert.False(world.Scenes.IsSceneUnloading("A"));
        Assert.Null(world.Find("a", true));
        Assert.Contains("a.OnDestroy", journal);

        // Single mode unloads B as part of loading C, and SceneUnloaded is raised for it. C's
        // builder has no further steps, so one frame is enough.
        world.Scenes.LoadAsync("C", LoadSceneMode.Single);
        world.Update(Dt);
        Assert.Null(world.Find("b", true));
        Assert.NotNull(world.Find("c"));
        Assert.Equal(new[] { "C" }, world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Contains("B", unloaded);
    }

    [Fact]
    public void Unknown_scenes_and_second_builders_are_refused()
    {
        var world = new World();
        world.Scenes.Register("A", _ => null);
        Assert.Throws<InvalidOperationException>(() => world.Scenes.Register("A", _ => null));
        Assert.Throws<InvalidOperationException>(() => world.Scenes.LoadAsync("Nope"));
        // "A" is registered but was not loaded, so there is nothing to unload.
        Assert.Throws<InvalidOperationException>(() => world.Scenes.UnloadAsync("A"));
    }

    [Fact]
    public void A_builder_that_throws_is_reported_and_the_scene_still_activates()
    {
        var world = new World();
        var errors = new List<string>();
        world.ErrorSink = (what, _) => errors.Add(what);
        world.Scenes.Register("Broken", Broken);
        // The first step creates "partial" and the second throws. What was built before the
        // exception is kept, and the error goes to ErrorSink instead of out of Update.
        static IEnumerator Broken(Scene s) { new GameObject("partial"); yield return null; throw new InvalidOperationException("bad"); }

        var op = world.Scenes.LoadAsync("Broken");
        for (var i = 0; i < 3; i++) world.Update(Dt);
        Assert.True(op.IsDone);
        Assert.Single(errors);
        Assert.NotNull(world.Find("partial"));
    }
}
