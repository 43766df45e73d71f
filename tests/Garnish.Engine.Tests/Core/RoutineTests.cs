/*
 * Checks when routines resume relative to World.Update, and what ends them. A test takes a world
 * and a Probe from Setup, starts local iterator functions on the probe or on world.Routines, then
 * steps the world by hand, one Update call being one frame of Dt seconds. The iterator bodies
 * write to a captured list or flag, and the asserts read it between frames, so the position of an
 * Update call in a test matters.
 */
using System.Collections;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;

namespace Garnish.Engine.Tests.Core;

public class RoutineTests
{
    private const float Dt = 0.1f;

    private static (World, Probe) Setup()
    {
        // The world has to come first: the object is given no world by name, and the tests rely on
        // this world's Update driving it.
        var world = new World();
        var p = new GameObject("host").AddComponent<Probe>();
        return (world, p);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_then_once_per_frame()
    {
        var (world, p) = Setup();
        var log = new List<string>();
        IEnumerator Body() { log.Add("a"); yield return null; log.Add("b"); yield return Wait.NextFrame; log.Add("c"); }

        var r = p.StartRoutine(Body());
        Assert.Equal(new[] { "a" }, log);
        // A null and Wait.NextFrame each cost one frame. The second Update runs the body to its
        // end, and the handle stops reporting IsRunning in that same frame.
        world.Update(Dt);
        Assert.Equal(new[] { "a", "b" }, log);
        world.Update(Dt);
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.False(r.IsRunning);
    }

    [Theory]
    [InlineData(0.35f, 4)]
    [InlineData(0.1f, 1)]
    [InlineData(0f, 1)]
    public void Waiting_seconds_counts_frame_time(float seconds, int framesUntilDone)
    {
        var (world, p) = Setup();
        var done = false;
        IEnumerator Body() { yield return Wait.Seconds(seconds); done = true; }
        p.StartRoutine(Body());
        // Three frames of 0.1 s add up to 0.3, so a wait of 0.35 ends on the fourth. When one
        // frame is expected the loop does not run, and only completion by the first Update is
        // checked.
        for (var i = 0; i < framesUntilDone - 1; i++) { world.Update(Dt); Assert.False(done); }
        world.Update(Dt);
        Assert.True(done);
    }

    [Fact]
    public void Until_nested_and_end_of_frame_waits()
    {
        var (world, p) = Setup();
        var log = new List<string>();
        var gate = false;
        IEnumerator Inner() { log.Add("inner"); yield return Wait.Until(() => gate); log.Add("inner done"); }
        IEnumerator Outer() { yield return Inner(); log.Add("outer"); yield return Wait.EndOfFrame; log.Add("eof"); }
        p.OnUpdate = () => log.Add("update");

        p.StartRoutine(Outer());
        // Inner ran up to its wait inside StartRoutine, so "inner" is logged before the frame. The
        // gate is still shut, and this frame adds just "update".
        world.Update(Dt);
        Assert.Equal(new[] { "inner", "update" }, log);
        gate = true;
        log.Clear();
        world.Update(Dt);
        // Resumed in the routine step (before updates), then again at the end of the same frame.
        Assert.Equal(new[] { "inner done", "outer", "update", "eof" }, log);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_dies_with_its_object()
    {
        var (world, p) = Setup();
        var log = new List<string>();
        IEnumerator Slow() { yield return Wait.Seconds(0.2f); log.Add("slow"); }
        var slow = world.Routines.Start(Slow());
        IEnumerator Waiter() { yield return slow; log.Add("after slow"); }
        p.StartRoutine(Waiter());
        IEnumerator Forever() { while (true) { log.Add("tick"); yield return null; } }
        var forever = p.StartRoutine(Forever());

        // Slow needs two frames of Dt to reach 0.2 s; the third leaves Waiter time to resume after
        // it.
        world.Update(Dt);
        world.Update(Dt);
        world.Update(Dt);
        Assert.Equal("after slow", log.Last(l => l != "tick"));

        // Deactivating the object is enough to stop the routine, at once and without another
        // Update.
        p.GameObject.SetActive(false);
        Assert.False(forever.IsRunning);
    }

    [Fact]
    public void A_throwing_routine_is_reported_and_stopped()
    {
        var (world, p) = Setup();
        var errors = new List<string>();
        world.ErrorSink = (what, _) => errors.Add(what);
        // The yield comes first so that the exception is thrown inside Update, not inside
        // StartRoutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("x"); }
        var r = p.StartRoutine(Bad());
        world.Update(Dt);
        Assert.False(r.IsRunning);
        Assert.Single(errors);
    }
}
