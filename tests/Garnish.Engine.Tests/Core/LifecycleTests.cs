/*
 * Checks the order in which components are told of waking, starting, updating, pausing and being
 * destroyed, and how objects are found and reparented. Probe components write each call into a
 * journal list as "label.Call", and the tests step a world frame by frame and compare the list.
 * Objects are created without naming a world, so each test creates its world first. Journals are
 * often cleared after the setup, so that a comparison covers just the calls of the step under
 * test.
 */
using Garnish.Engine.Objects;

namespace Garnish.Engine.Tests.Core;

public class LifecycleTests
{
    private const float Dt = 1 / 60f;

    [Fact]
    public void Calls_arrive_in_lifecycle_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var world = new World();
        var journal = new List<string>();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        journal.Clear();
        // Awake and OnEnable ran inside AddComponent, before the journal was swapped in.
        Assert.True(p.IsActiveAndEnabled);

        world.Update(Dt);
        Assert.Equal(new[] { "p.Start", "p.Update" }, journal);

        journal.Clear();
        // The object asks for its own destruction in the middle of its update. The teardown calls
        // come after p.Update but within the same world.Update, and by the time that returns the
        // object can no longer be found.
        p.OnUpdate = () => GameObject.Destroy(go);
        world.Update(Dt);
        Assert.Equal(new[] { "p.Update", "p.OnDisable", "p.OnDestroy" }, journal);
        Assert.True(go.IsDestroyed);
        Assert.Null(world.Find("a", includeInactive: true));
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_activated_and_a_disabled_component_never_updates()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // The probe is built with its journal before it is added, so a call made during
        // AddComponent would be seen. The empty journal shows that waking waits for the inactive
        // parent.
        var p = new Probe { Journal = journal };
        child.AddComponent(p);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);

        journal.Clear();
        // The component is disabled before its first frame, so Start has not run. It is still owed
        // and arrives with the first update after enabling, ahead of Update.
        p.Enabled = false;
        world.Update(Dt);
        Assert.Equal(new[] { "p.OnDisable" }, journal);

        journal.Clear();
        p.Enabled = true;
        world.Update(Dt);
        Assert.Equal(new[] { "p.OnEnable", "p.Start", "p.Update" }, journal);
    }

    [Fact]
    public void A_component_hidden_before_its_first_frame_starts_once_when_shown_again_frames_later()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        p.Journal = journal;
        // The probe woke while its parent was active but has had no frame yet. The two updates
        // that follow must not start it, and the pending Start must survive them.
        parent.SetActive(false);
        world.Update(Dt);
        world.Update(Dt);
        Assert.Equal(new[] { "p.OnDisable" }, journal);

        journal.Clear();
        parent.SetActive(true);
        world.Update(Dt);
        parent.SetActive(false);
        parent.SetActive(true);
        world.Update(Dt);
        // Showing the parent first brings the delayed Start. Hiding and showing it a second time
        // repeats OnDisable and OnEnable, but the next frame goes straight to Update.
        Assert.Equal(new[] { "p.OnEnable", "p.Start", "p.Update", "p.OnDisable", "p.OnEnable", "p.Update" }, journal);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_live_components_and_quit_destroys_everything()
    {
        var world = new World();
        var journal = new List<string>();
        var a = new GameObject("a");
        a.AddComponent(new Probe { Journal = journal, Label = "a" });
        var b = new GameObject("b");
        b.AddComponent(new Probe { Journal = journal, Label = "b" });
        b.SetActive(false);
        journal.Clear();

        world.SetPaused(true);
        // Setting the same pause state twice leaves a single Pause in the journal, because
        // components are told of changes and not of calls.
        world.SetPaused(true);
        world.SetPaused(false);
        var quitSeen = false;
        world.AfterApplicationQuit += () => journal.Add("after quit");
        world.QuitRequested += () => quitSeen = true;
        world.Quit();

        // b woke before it was deactivated, so it is told of its destruction but of nothing else.
        Assert.Equal(new[] { "a.Pause", "a.Resume", "a.Quit", "after quit", "a.OnDisable", "a.OnDestroy", "b.OnDestroy" }, journal);
        Assert.True(quitSeen);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
    }

    [Fact]
    public void An_exception_in_one_component_is_reported_and_the_frame_goes_on()
    {
        var world = new World();
        var errors = new List<string>();
        // Replacing the sink collects the reported errors, so the test can check their number and
        // that the text names both the call and the object.
        world.ErrorSink = (what, _) => errors.Add(what);
        var journal = new List<string>();
        new GameObject("bad").AddComponent(new Probe { Journal = journal, Label = "bad", OnUpdate = () => throw new InvalidOperationException("boom") });
        new GameObject("good").AddComponent(new Probe { Journal = journal, Label = "good" });

        world.Update(Dt);

        Assert.Contains("good.Update", journal);
        Assert.Single(errors);
        Assert.Contains("Update of bad", errors[0]);
    }

    [Fact]
    public void Finding_by_type_tag_and_name_respects_inactive_objects_unless_asked()
    {
        var world = new World();
        var root = new GameObject("root");
        var hidden = new GameObject("hidden") { Tag = "Pin" };
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);

        Assert.Null(world.Find("hidden"));
        Assert.Same(hidden, world.Find("hidden", includeInactive: true));
        Assert.Null(world.FindWithTag("Pin"));
        Assert.Same(hidden, world.FindWithTag("Pin", includeInactive: true));
        // Searches from an active root skip the hidden child unless told otherwise. The upward
        // search below starts at the object itself, which is where the probe sits.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(hidden.GetComponentInParent<Probe>());
        Assert.NotNull(hidden.GetComponentInParent<Probe>(includeInactive: true));
        // Looking up a child by name through its transform ignores whether it is active, unlike
        // World.Find above.
        Assert.Same(hidden.Transform, root.Transform.Find("hidden"));
    }

    [Fact]
    public void Reparenting_under_an_own_child_is_refused_and_world_position_can_be_kept()
    {
        // The variable is discarded, but the world is needed for the objects created next. No
        // frame runs, since transforms can be read at once.
        _ = new World();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // b is already a child of a, so accepting this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));

        a.Transform.LocalPosition = new System.Numerics.Vector2(10, 0);
        a.Transform.LocalScale = new System.Numerics.Vector2(2, 2);
        var c = new GameObject("c");
        c.Transform.LocalPosition = new System.Numerics.Vector2(30, 4);
        // Keeping the world position means solving for the local one: (30 - 10) / 2 = 10 and (4 -
        // 0) / 2 = 2. The parent's offset and scale have to be set before this call, because the
        // result depends on both.
        c.Transform.SetParent(a.Transform, keepWorldPosition: true);
        Assert.Equal(new System.Numerics.Vector2(10, 2), c.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector2(30, 4), c.Transform.Position);
    }
}
