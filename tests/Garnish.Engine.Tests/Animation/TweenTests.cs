/*
 * Plays tweens and sequences on real game objects in a world stepped by 0.1 s per frame, then
 * compares positions, alpha values, callback counts and the number of live tweens with results
 * worked out from the elapsed time. The factory methods on Tween take no world, yet what they
 * create is found in TweenSystem.For(_world) and advances with that world's updates. Tests
 * therefore start tweens, call Run and look at the target objects. Linear easing is set wherever a
 * value is read part of the way through.
 */
using System.Numerics;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.World2D;

namespace Garnish.Engine.Tests.Animation;

public class TweenTests
{
    private const float Frame = 0.1f;
    private readonly World _world = new();

    /// <summary>
    /// Values read in the middle of a tween carry float error from summed frame times, so they are
    /// compared by distance. End values are mostly compared exactly, because a finished tween must
    /// land on its target.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.001f, $"expected {expected}, got {actual}");

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _world.Update(Frame);
    }

    [Fact]
    public void Each_kind_reaches_its_end_value_exactly_and_completes_once()
    {
        var o = new GameObject("o");
        var sprite = o.AddComponent<SpriteRenderer>();
        // Starting at -1, outside the tweened range of 5 to 15, makes sure that the final 15 came
        // from the setter.
        float counted = -1;
        var completions = 0;
        // A duration of 0.45 s is no multiple of the frame, so the last step runs past the end and
        // must still land on the exact target, even with an ease that overshoots.
        Tween.Move(o.Transform, new Vector2(3, -2), 0.45f).SetEase(Ease.OutBack).OnComplete(() => completions++);
        Tween.Scale(o.Transform, 2, 0.3f).SetEase(Ease.OutElastic);
        Tween.Rotate(o.Transform, 720, 0.3f);
        Tween.Colour(sprite, new Color32(10, 20, 30, 40), 0.3f);
        Tween.Value(5, 15, 0.3f, v => counted = v).SetEase(Ease.InBounce);

        // Ten frames are far more than the longest tween needs. The spare ones would reveal a
        // second completion or a finished tween that stays in the system.
        Run(10);

        Assert.Equal(new Vector2(3, -2), o.Transform.LocalPosition);
        Assert.Equal(new Vector2(2, 2), o.Transform.LocalScale);
        Assert.Equal(720, o.Transform.LocalRotation);
        Assert.Equal(new Color32(10, 20, 30, 40), sprite.Tint);
        Assert.Equal(15, counted);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenSystem.For(_world).Count);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_ends()
    {
        var o = new GameObject("o");
        var sprite = o.AddComponent<SpriteRenderer>();
        // The fade occupies 0.3 s to 0.7 s. At 0.5 s it is half way from the 0.8 set during the
        // delay, which gives 0.4; a start value taken at creation would give 0.5.
        Tween.Fade(sprite, 0, 0.4f).SetDelay(0.3f).SetEase(Ease.Linear);

        Run(2);                 // 0.2 s: still waiting
        Assert.Equal(1, sprite.Alpha);
        sprite.Alpha = 0.8f;    // changed during the delay: the fade starts from here
        Run(3);                 // 0.5 s: half way through the fade
        Assert.Equal(0.4f, sprite.Alpha, 0.01f);
        Run(2);
        Assert.Equal(0, sprite.Alpha);
    }

    /// <summary>
    /// The total time is the loop count times 0.3 s. A yoyo with an even number of loops ends back
    /// at 0 and with an odd number at 10, while a restarting loop ends at 10 either way.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, 0, 0.6f)]       // there and back: ends where it started
    [InlineData(3, LoopType.Yoyo, 10, 0.9f)]
    [InlineData(2, LoopType.Restart, 10, 0.6f)]
    public void Loops_end_where_their_last_loop_ends(int loops, LoopType type, float expected, float seconds)
    {
        var o = new GameObject("o");
        var done = false;
        Tween.Move(o.Transform, new Vector2(10, 0), 0.3f).SetLoops(loops, type).OnComplete(() => done = true);

        // Stops one frame short to show that completion does not come early, for example 5 of 6
        // frames for 0.6 s. The quotient is rounded because a float division just under 6 would be
        // cut to 5 by the cast alone.
        Run((int)MathF.Round(seconds / Frame) - 1);
        Assert.False(done);
        Run(1);
        Assert.True(done);
        Assert.Equal(expected, o.Transform.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void A_yoyo_loop_runs_backwards_on_its_second_pass()
    {
        var o = new GameObject("o");
        // A loop count of -1 repeats without end. The first 0.4 s lead to 10, and 0.2 s of the way
        // back leave 10 - 5 = 5.
        Tween.Move(o.Transform, new Vector2(10, 0), 0.4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Run(6);   // 0.6 s: half way back
        Assert.Equal(5, o.Transform.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void Kill_by_target_id_or_game_object_stops_only_those()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var sprite = b.AddComponent<SpriteRenderer>();
        Tween.Move(a.Transform, new Vector2(10, 0), 1).SetEase(Ease.Linear);
        Tween.Move(b.Transform, new Vector2(10, 0), 1).SetEase(Ease.Linear).SetId("popup");
        Tween.Fade(sprite, 0, 1).SetEase(Ease.Linear);
        var system = TweenSystem.For(_world);
        Run(5);

        // The kill methods return how many tweens they stopped. The move on b goes first by its
        // id, so the 1 returned for b itself is the fade of its sprite.
        Assert.Equal(1, system.KillById("popup"));
        Assert.Equal(1, system.Kill(b));                 // the fade of a component on b
        Assert.True(system.IsTweening(a.Transform));
        // Asking for completion moves the target to its end value, so a ends at 10, whereas the
        // tweens killed without it leave their targets half way, at 5 and 0.5.
        Assert.Equal(1, system.Kill(a.Transform, complete: true));
        Run(5);

        Assert.Equal(10, a.Transform.LocalPosition.X);                // completed at once
        Assert.Equal(5, b.Transform.LocalPosition.X, 0.01f);          // frozen where it was killed
        Assert.Equal(0.5f, sprite.Alpha, 0.01f);
        Assert.Equal(0, system.Count);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_dies_quietly()
    {
        var o = new GameObject("o");
        var completed = false;
        Tween.Move(o.Transform, new Vector2(10, 0), 1).OnComplete(() => completed = true);
        Run(2);
        GameObject.Destroy(o);
        // Together with the first two frames this passes the tween's full second, so a completion
        // callback that survived the destruction would have fired by now.
        Run(12);

        Assert.False(completed);
        Assert.Equal(0, TweenSystem.For(_world).Count);
    }

    [Fact]
    public void A_sequence_plays_appended_tweens_in_turn_and_joined_ones_together()
    {
        var o = new GameObject("o");
        var journal = new List<string>();
        var sequence = Tween.Sequence();
        // The move and the joined scale share 0 to 0.2 s, the callback follows at 0.2 s, the
        // interval lasts until 0.4 s and the second move fills 0.4 to 0.6 s. Each step depends on
        // the length of what was appended before it, so the order of these calls is the timeline.
        sequence.Append(Tween.Move(o.Transform, new Vector2(10, 0), 0.2f).SetEase(Ease.Linear))
                .Join(Tween.Scale(o.Transform, 3, 0.2f).SetEase(Ease.Linear))
                .AppendCallback(() => journal.Add($"moved to {o.Transform.LocalPosition.X}"))
                .AppendInterval(0.2f)
                .Append(Tween.Move(o.Transform, new Vector2(10, 10), 0.2f).SetEase(Ease.Linear))
                .OnComplete(() => journal.Add("done"));

        Assert.Equal(1, TweenSystem.For(_world).Count);   // its parts play only inside it
        Run(1);
        Near(new Vector2(5, 0), o.Transform.LocalPosition);
        // Half way through the joined tween the scale has gone from 1 to 2 on its way to 3, in
        // step with the move.
        Assert.Equal(2, o.Transform.LocalScale.X, 0.001f);
        Run(3);                                            // 0.4 s: in the interval
        Assert.Equal(new Vector2(10, 0), o.Transform.LocalPosition);
        Run(1);                                            // the second move starts from where the first ended
        Near(new Vector2(10, 5), o.Transform.LocalPosition);
        Run(2);
        Assert.Equal(new Vector2(10, 10), o.Transform.LocalPosition);
        // The callback read exactly 10, so the first move had been brought to its end value before
        // the callback ran.
        Assert.Equal(["moved to 10", "done"], journal);
    }

    [Fact]
    public void A_looping_sequence_runs_its_callbacks_every_loop()
    {
        var calls = 0;
        // Three loops of 0.2 s end at 0.6 s. The test runs for a full second, so a fourth loop
        // would be counted too.
        Tween.Sequence().AppendInterval(0.2f).AppendCallback(() => calls++).SetLoops(3);
        Run(10);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Sequences_refuse_endless_tweens_and_changes_to_their_parts()
    {
        var o = new GameObject("o");
        var sequence = Tween.Sequence();
        // A sequence places each step after the end of the one before, and an endless tween has no
        // end to place anything after.
        Assert.Throws<ArgumentException>(() => sequence.Append(Tween.Move(o.Transform, Vector2.One, 1).SetLoops(-1)));
        var part = Tween.Move(o.Transform, Vector2.One, 1);
        sequence.Append(part);
        // Once a tween belongs to a sequence its timing is fixed there, so a later change to its
        // delay throws instead of shifting the timeline.
        Assert.Throws<InvalidOperationException>(() => part.SetDelay(1));
    }

    [Fact]
    public void A_failing_completion_callback_is_reported_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        _world.ErrorSink = (what, _) => errors.Add(what);
        var o = new GameObject("o");
        // Both tweens end in the same frame and the failing one was created first, so the exact
        // end position of the move shows that the exception did not cut the tween update short.
        // The second frame would bring a second error if the failed callback were tried again.
        Tween.Value(0, 1, 0.1f, _ => { }).OnComplete(() => throw new InvalidOperationException("boom"));
        Tween.Move(o.Transform, Vector2.One, 0.1f);

        Run(2);

        Assert.Single(errors);
        Assert.Equal(Vector2.One, o.Transform.LocalPosition);
    }
}
